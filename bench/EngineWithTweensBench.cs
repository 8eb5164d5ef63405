/*
 * Fills EngineFrameBench's static hook and description and then runs it, so the tweened objects
 * are created after that bench resets the loop and before its warm-up.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The engine frame bench with 500 infinite yoyo position tweens running beside the 1,000 updaters.</summary>
public static class EngineWithTweensBench
{
    public static void Run(string[] args)
    {
        // Third argument, because EngineFrameBench reads objects and frames from the same array.
        var tweens = args.Length > 2 ? int.Parse(args[2]) : 500;
        EngineFrameBench.ExtraDescription = $" and {tweens} running tweens";
        EngineFrameBench.ExtraSetup = () =>
        {
            for (var i = 0; i < tweens; i++)
            {
                var t = new GameObject($"tweened {i}").Transform;
                t.DOMove(new Vector3(i % 10, 1, i / 10), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
            }
        };
        EngineFrameBench.Run(args);
    }
}
