/*
 * Turns the differences an InputReplayer has gathered into console text, log entries and an exit
 * code. It compares nothing itself, so the replay has to be over before Print is called.
 */
using Engine;

namespace App.Replay;

/// <summary>The end of a replay: says whether it reached the recorded outcome, and what differed if not.</summary>
internal static class ReplayReport
{
    public static int Print(ReplayFile file, InputReplayer replayer)
    {
        var outcome = file.Outcome;
        if (replayer.Differences.Count == 0)
        {
            var line = $"replay: {file.Frames.Count} frames played; the outcome matches the recording ({outcome.Save.Count} save values, {outcome.Events.Count} analytics events)";
            Console.WriteLine(line);
            Log.Info(line);
            return ExitCodes.Success;
        }
        // Only the console gets this headline; each difference below goes to the log as well.
        Console.WriteLine($"replay: {file.Frames.Count} frames played; the outcome differs from the recording:");
        foreach (var difference in replayer.Differences)
        {
            Console.WriteLine("  " + difference);
            Log.Warning("replay: " + difference);
        }
        return ExitCodes.ReplayDiverged;
    }
}
