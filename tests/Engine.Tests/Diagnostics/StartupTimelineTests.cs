/*
 * Drives the static startup timeline with a fake clock, so phase times come out exact. The
 * constructor installs a clock that reads a field, Advance moves that field, and Dispose closes
 * the timeline and puts the real clock back, because this static state would otherwise carry over
 * into later tests.
 */
using System.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class StartupTimelineTests : IDisposable
{
    private long _now;

    public StartupTimelineTests()
    {
        StartupTimeline.Clock = () => _now;
    }

    public void Dispose()
    {
        StartupTimeline.Close();
        StartupTimeline.Clock = Stopwatch.GetTimestamp;
    }

    /// <summary>
    /// Converts to Stopwatch ticks, the unit of the real clock; the cast drops any fraction of a
    /// tick, which the rounding in Phases hides.
    /// </summary>
    private void Advance(double seconds) => _now += (long)(seconds * Stopwatch.Frequency);

    /// <summary>
    /// ToDictionary throws on a repeated name, so this also shows that a phase measured twice stays
    /// one entry.
    /// </summary>
    private static Dictionary<string, double> Phases() =>
        StartupTimeline.Phases.ToDictionary(p => p.Name, p => Math.Round(p.Seconds, 6));

    [Fact]
    public void Nested_phases_are_counted_apart_so_the_parts_add_up_to_the_whole()
    {
        StartupTimeline.Open(0.25);
        using (StartupTimeline.Measure("scene"))
        {
            Advance(1);
            using (StartupTimeline.Measure("sounds"))
            {
                Advance(2);
                using (StartupTimeline.Measure("textures"))
                    Advance(0.5);
                Advance(1);
            }
            Advance(3);
            using (StartupTimeline.Measure("sounds"))
                Advance(0.5);
        }
        Advance(10); // outside every phase: the rest

        // Time goes to the innermost open phase: scene gets 1 + 3, sounds 2 + 1 + 0.5. Of the 11 s
        // passed to Describe, 8.25 are in phases, leaving 2.75.
        Assert.Equal(new Dictionary<string, double> { ["runtime start"] = 0.25, ["scene"] = 4, ["sounds"] = 3.5, ["textures"] = 0.5 }, Phases());
        Assert.Equal(["runtime start", "scene", "sounds", "textures"], StartupTimeline.Phases.Select(p => p.Name));
        Assert.EndsWith("frames and the rest 2.750 s", StartupTimeline.Describe(11));
    }

    [Fact]
    public void Other_threads_and_phases_after_closing_are_not_counted()
    {
        StartupTimeline.Open(0);
        var open = StartupTimeline.Measure("scene");
        Advance(1);
        // A phase started on a worker thread would pause the main thread's phase and count its time twice.
        var thread = new Thread(() =>
        {
            using var worker = StartupTimeline.Measure("worker");
            Advance(5);
        });
        thread.Start();
        thread.Join();
        StartupTimeline.Close(); // ends the phase still open
        Advance(1);
        open.Dispose();
        using (StartupTimeline.Measure("late"))
            Advance(1);

        // Scene gets its own 1 s plus the 5 s that passed on the worker; the seconds after Close
        // go nowhere.
        Assert.Equal(new Dictionary<string, double> { ["scene"] = 6 }, Phases());
        Assert.False(StartupTimeline.IsOpen);
    }
}
