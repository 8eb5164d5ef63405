/*
 * Prints a one-line summary of the current main scene's vacuuming state to both console and log,
 * then a frame-rate line to the console alone when a window is in use and the play clock has a
 * rate; without a scene it prints nothing.
 */
using System.Globalization;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>The end-of-run line of a stage or scripted run: how much of the carpet was cleaned, for tests and tuning.</summary>
internal static class VacuumStageReport
{
    public static void Print()
    {
        if (MainScene.Current is not { } scene)
            return;
        var state = scene.Gameplay;
        var items = scene.Rig.SmallItems.Count(i => i.GameObject.ActiveInHierarchy);
        // Finishing without a loss is not enough: the scene must also have moved on to another
        // state, so cleaned and lost can both be false.
        var cleaned = state.StateFinished && !state.WasLose && !ReferenceEquals(scene.CurrentState, state);
        // Invariant formatting keeps the decimal point in every locale; 750 of 1000 texels gives
        // 0.7500, and a zero start count gives 0.0000 instead of dividing by zero.
        var line = string.Format(CultureInfo.InvariantCulture,
            "VacuumStage: level {0}, {1} of {2} carpet texels cleaned ({3:F4}), {4} small items left, cleaned={5}, lost={6}, replays={7}",
            PlayerData.CurrentLevel, state.TransparentPixelsNum, state.StartOpaquePixelsNum,
            state.StartOpaquePixelsNum > 0 ? (double)state.TransparentPixelsNum / state.StartOpaquePixelsNum : 0.0,
            items, cleaned, state.WasLose, scene.Lose.Losses);
        Console.WriteLine(line);
        Log.Info(line);
        if (!Application.IsHeadless && StagePlayClock.Current is { FramesPerSecond: > 0 } clock)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "VacuumStage: {0:F1} fps over {1} frames of play at {2}x{3}", clock.FramesPerSecond, clock.MeasuredFrames, Screen.Width, Screen.Height));
    }
}
