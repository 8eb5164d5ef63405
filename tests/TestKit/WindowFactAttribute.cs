using Xunit;

namespace TidyTufts.Tests;

/// <summary>
/// A test that opens a real window under a virtual X display (in its own process or a child): skipped where Xvfb and
/// xvfb-run are not installed. CI installs them, so there it always runs.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!CanRun)
            Skip = "Xvfb and xvfb-run are not installed (packages: xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0).";
    }

    public static bool CanRun => TestTools.Xvfb is not null && TestTools.XvfbRun is not null;
}
