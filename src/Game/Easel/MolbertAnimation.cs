using System.Numerics;
using Engine;

/// <summary>
/// The easel's animation state machine: it rises into view, bows while a painting starts, wobbles while washing,
/// shakes with joy on a win and drops out of view, driven by the triggers and the bool of the easel.
/// </summary>
public static class MolbertAnimation
{
    public const string ShowTrigger = "show_molbert";
    public const string HideTrigger = "hide_molbert";
    public const string PaintTrigger = "start_paint";
    public const string WashAndPaintTrigger = "start_wash_and_paint";
    public const string WashTrigger = "start_wash";
    public const string WinTrigger = "win";
    public const string FinishLevelBool = "finish_level";

    public const string Hidden = "Hidden";
    public const string Showing = "Show";
    public const string Idle = "Idle";
    public const string Hiding = "Hide";
    public const string Painting = "Paint";
    public const string WashingAndPainting = "WashAndPaint";
    public const string Washing = "Wash";
    public const string Winning = "Win";
    public const string Finished = "Finished";

    /// <summary>How far below its place the hidden easel waits.</summary>
    public const float HiddenDrop = 9f;

    /// <summary>A controller whose poses move the easel around <paramref name="rest"/>, its place in view.</summary>
    public static AnimatorController Create(Vector3 rest)
    {
        var controller = new AnimatorController("Molbert");
        foreach (var trigger in new[] { ShowTrigger, HideTrigger, PaintTrigger, WashAndPaintTrigger, WashTrigger, WinTrigger })
            controller.AddTrigger(trigger);
        controller.AddBool(FinishLevelBool);
        var layer = controller.AddLayer();

        layer.AddState(Hidden, Clip(Hidden, 0.1f, rest, _ => (new Vector3(0, -HiddenDrop, 0), 0f, 1f)));
        layer.AddState(Showing, Clip(Showing, 0.55f, rest, t => (new Vector3(0, -HiddenDrop * (1 - Easing.Evaluate(Ease.OutBack, t)), 0), 4f * MathF.Sin(t * MathF.PI) * (1 - t), 1f)))
            .AddTransition(Idle).AtExitTime();
        layer.AddState(Idle, Clip(Idle, 1f, rest, _ => (Vector3.Zero, 0f, 1f), looping: true));
        layer.AddState(Hiding, Clip(Hiding, 0.3f, rest, t => (new Vector3(0, -HiddenDrop * Easing.Evaluate(Ease.InQuad, t), 0), -3f * t, 1f)))
            .AddTransition(Hidden).AtExitTime();
        layer.AddState(Painting, Clip(Painting, 0.45f, rest, t => (Vector3.Zero, 0f, 1f + 0.05f * MathF.Sin(t * MathF.PI))))
            .AddTransition(Idle).AtExitTime();
        layer.AddState(WashingAndPainting, Clip(WashingAndPainting, 0.5f, rest, t => (Vector3.Zero, 3f * MathF.Sin(t * 4 * MathF.PI) * (1 - t), 1f + 0.04f * MathF.Sin(t * MathF.PI))))
            .AddTransition(Idle).AtExitTime();
        layer.AddState(Washing, Clip(Washing, 0.5f, rest, t => (Vector3.Zero, 4f * MathF.Sin(t * 6 * MathF.PI) * (1 - t), 1f)))
            .AddTransition(Idle).AtExitTime();
        var win = layer.AddState(Winning, Clip(Winning, 0.8f, rest, t =>
            (new Vector3(0.18f * MathF.Sin(t * 8 * MathF.PI) * (1 - t), 0.25f * MathF.Sin(t * MathF.PI), 0), 3f * MathF.Sin(t * 8 * MathF.PI + 1f) * (1 - t), 1f + 0.06f * MathF.Sin(t * MathF.PI))));
        win.AddTransition(Finished).AtExitTime().WhenBool(FinishLevelBool, true);
        win.AddTransition(Idle).AtExitTime().WhenBool(FinishLevelBool, false);
        layer.AddState(Finished, Clip(Finished, 1f, rest, _ => (Vector3.Zero, 0f, 1f), looping: true));
        layer.DefaultState = Hidden;

        layer.AddAnyStateTransition(Showing).OnTrigger(ShowTrigger);
        layer.AddAnyStateTransition(Hiding).OnTrigger(HideTrigger);
        layer.AddAnyStateTransition(Painting).OnTrigger(PaintTrigger);
        layer.AddAnyStateTransition(WashingAndPainting).OnTrigger(WashAndPaintTrigger);
        layer.AddAnyStateTransition(Washing).OnTrigger(WashTrigger);
        layer.AddAnyStateTransition(Winning).OnTrigger(WinTrigger);
        return controller;
    }

    /// <summary>A clip whose pose is an offset from the rest place, a tilt about the view axis (degrees) and a scale.</summary>
    private static AnimationClip Clip(string name, float length, Vector3 rest, Func<float, (Vector3 Offset, float Tilt, float Scale)> pose, bool looping = false) =>
        new(name, length, (root, t) =>
        {
            var (offset, tilt, scale) = pose(t);
            root.Transform.LocalPosition = rest + offset;
            root.Transform.LocalRotation = MathUtil.Euler(0, 0, tilt);
            root.Transform.LocalScale = new Vector3(scale);
        }, looping);
}
