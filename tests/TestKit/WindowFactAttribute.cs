using Xunit;

namespace TidyTufts.Tests;

/// <summary>
/// A test that opens a real window on a private virtual X display (in its own process or a child): skipped where Xvfb
/// is not installed. CI installs it, so there it always runs.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!CanRun)
            Skip = "Xvfb is not installed (packages: xvfb libgl1-mesa-dri libgl1 libglx-mesa0).";
    }

    public static bool CanRun => TestTools.Xvfb is not null;
}

/// <summary>A theory whose rows open real windows; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.CanRun)
            Skip = "Xvfb is not installed (packages: xvfb libgl1-mesa-dri libgl1 libglx-mesa0).";
    }
}
