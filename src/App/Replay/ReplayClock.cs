using Engine;

namespace App.Replay;

/// <summary>
/// The engine clock of a replay: each frame takes the time its recorded frame had, so every delta time, physics
/// step count and timer comes out as recorded, whether the run was recorded in a window or headless.
/// </summary>
internal sealed class ReplayClock(IReadOnlyList<ReplayFrame> frames) : IClock
{
    private int _frame = -1;

    /// <summary>The recorded frame under way (0 for the first); -1 before it.</summary>
    public int Frame => _frame;

    public double Now => _frame < 0 || frames.Count == 0 ? 0 : frames[Math.Min(_frame, frames.Count - 1)].Time;

    public bool FollowsWallClock => false;

    public void BeginFrame() => _frame++;
}
