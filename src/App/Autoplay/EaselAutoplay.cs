using System.Numerics;
using Engine;

namespace App.Autoplay;

/// <summary>
/// A scripted finger for demos and screenshots (<c>--autoplay scratch</c>): once the blot is up it drags back and
/// forth across it, row by row from the top, and lifts when <see cref="TargetProgress"/> of it is scratched away.
/// It moves the scripted player's finger, which writes the pointer the way the window's mouse does.
/// </summary>
internal sealed class EaselAutoplay : Behaviour
{
    /// <summary>Screen pixels the finger travels per second.</summary>
    public const float Speed = 1400f;

    private const int Rows = 9;
    private readonly Action _drive;
    private readonly Finger _finger = new();
    private float _travelled;
    private bool _done;

    public EaselAutoplay() => _drive = Drive;

    public EaselGame? Game { get; set; }

    public float TargetProgress { get; set; } = 0.5f;

    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.PointerSources, _drive, order: HookOrder.ScriptedPointer);

    protected override void OnDisable() => EngineLoop.Current.RemoveHook(FramePhase.PointerSources, _drive);

    private void Drive()
    {
        if (_done || Game is null || Game.Mode != EaselMode.Scratching || Game._blot == null || Camera.Main is not { } camera)
            return;
        if (Game.CleanProgress >= TargetProgress)
        {
            _finger.Lift();
            _done = true;
            Log.Info($"EaselAutoplay: lifted the finger at {(int)(Game.CleanProgress * 100)}% clean.", this);
            return;
        }
        // The blot's rectangle on screen, slightly inside its edges.
        var blot = Game._blot.Transform;
        var size = Game._blot.Sprite?.Size ?? Vector2.One;
        var min = camera.WorldToScreenPoint(blot.TransformPoint(new Vector3(-size.X * 0.42f, -size.Y * 0.42f, 0)));
        var max = camera.WorldToScreenPoint(blot.TransformPoint(new Vector3(size.X * 0.42f, size.Y * 0.42f, 0)));
        var width = max.X - min.X;
        var rowHeight = (max.Y - min.Y) / (Rows - 1);
        _travelled += Speed * Time.UnscaledDeltaTime;
        var row = (int)(_travelled / width) % Rows;
        var along = _travelled % width / width;
        var x = row % 2 == 0 ? min.X + along * width : max.X - along * width;
        var y = max.Y - row * rowHeight - along * rowHeight * 0.6f;
        _finger.Press(new Vector2(x, y));
    }
}
