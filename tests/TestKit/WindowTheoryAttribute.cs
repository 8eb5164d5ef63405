using Xunit;

namespace TidyTufts.Tests;

/// <summary>A table of window tests (see <see cref="WindowFactAttribute"/>): skipped where Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.CanRun)
            Skip = "Xvfb and xvfb-run are not installed (packages: xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0).";
    }
}
