/*
 * Gathers the counters of the current stage's director and vacuuming state into one
 * culture-invariant line for console and log, then adds a console-only frame rate when not
 * headless.
 */
using System.Globalization;
using Engine;

namespace App.Scenes;

/// <summary>The end-of-run line of a stage run: how much of the carpet was cleaned, for tests and tuning.</summary>
public static class VacuumStageReport
{
    public static void Print()
    {
        if (VacuumStageScene.Current is not { } director || director.Gameplay is not { } state)
            return;
        // An item under an inactive parent counts as gone, so a level without vacuuming reports 0.
        var items = director.Rig.SmallItems.Count(i => i.GameObject.ActiveInHierarchy);
        var line = string.Format(CultureInfo.InvariantCulture,
            "VacuumStage: level {0}, {1} of {2} carpet texels cleaned ({3:F4}), {4} small items left, cleaned={5}, lost={6}, replays={7}",
            PlayerData.CurrentLevel, state.TransparentPixelsNum, state.StartOpaquePixelsNum,
            state.StartOpaquePixelsNum > 0 ? (double)state.TransparentPixelsNum / state.StartOpaquePixelsNum : 0.0,
            items, director.Cleaned, state.WasLose, director.Replays);
        Console.WriteLine(line);
        Log.Info(line);
        // The rate stays 0 through the first 60 play frames, so shorter runs print nothing here;
        // 360 frames report 300.
        if (!Application.IsHeadless && director.PlayFramesPerSecond > 0)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "VacuumStage: {0:F1} fps over {1} frames of play at {2}x{3}", director.PlayFramesPerSecond, director.PlayFrames - 60, Screen.Width, Screen.Height));
    }
}
