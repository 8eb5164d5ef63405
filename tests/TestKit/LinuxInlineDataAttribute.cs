using System.Reflection;
using Xunit.Sdk;

namespace TidyTufts.Tests;

/// <summary>
/// A row of a theory that only means something on Linux (a /proc folder, a named pipe, a device file): elsewhere
/// the row is reported as skipped with the reason, not passed without running.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class LinuxInlineDataAttribute : DataAttribute
{
    private readonly object?[] _data;

    public LinuxInlineDataAttribute(params object?[] data)
    {
        _data = data;
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux";
    }

    public override IEnumerable<object?[]> GetData(MethodInfo testMethod) => new[] { _data };
}
