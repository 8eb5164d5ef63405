using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// Plays the foam stages through the pointer, as a player would: while the thrower is out it holds the finger down
/// where the foam should land and runs it along rows across the carpet, from the far edge to the near one; while the cleaner
/// is out it drags the cleaner over the carpet in rows, from the far edge to the near one. It also taps closed a
/// simulated ad once it may be closed and the stage-complete window once it has settled. It writes the pointer only
/// while it plays, before input runs each frame, and reads only the scene, so a run replays frame for frame.
/// </summary>
public sealed class FoamAutoplay : Behaviour
{
    /// <summary>World units per second the aim runs along the rows.</summary>
    public const float SprayPace = 2.4f;

    /// <summary>World units per second the cleaner moves.</summary>
    public const float WipeSpeed = 4.2f;

    private const float RowSpacing = 0.8f;

    private readonly MainScene _scene;
    private readonly Action _drive;
    private readonly App.Autoplay.SprayPath _spray = new();
    private int _row;
    private int _direction = 1;
    private Vector3 _pointerGround;
    private bool _wiping;
    private Vector2 _pointer;
    private bool _down;
    private bool _owned;
    private int _idleFrames;
    private CanvasAdScreenPresenter? _adScreen;

    public FoamAutoplay(MainScene scene)
    {
        _scene = scene;
        _drive = Drive;
    }

    private FoamStageRig Rig => _scene.Foam;

    // Early in the frame, after the window has written the mouse and before input reads the pointer.
    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.PointerSources, _drive, order: HookOrder.ScriptedPointer);

    protected override void OnDisable() => EngineLoop.Current.RemoveHook(FramePhase.PointerSources, _drive);

    private void Drive()
    {
        var state = _scene.CurrentState;
        var rig = Rig;
        bool owns;
        if (ReferenceEquals(state, rig.Shooting) && rig.Thrower.Enabled && rig.Shooting.Progress < 1f)
            owns = Spray();
        else if (ReferenceEquals(state, rig.Cleaning) && rig.Cleaner.Enabled)
            owns = Wipe();
        else
            owns = Idle();
        // The pointer is written while this script plays and once more to let go; otherwise the other scripts have it.
        if (!owns && !_owned)
            return;
        _owned = owns;
        var source = PointerInput.Instance.Source;
        source.Position = _pointer;
        source.Pressed = _down;
    }

    private bool Idle()
    {
        _row = 0;
        _direction = 1;
        _wiping = false;
        _spray.Clear();
        if (_down)
        {
            _down = false;
            return false;
        }
        if (++_idleFrames % 30 != 0)
            return false;
        if (_adScreen is null || _adScreen.IsDestroyed)
            _adScreen = EngineObject.FindFirstObjectOfType<CanvasAdScreenPresenter>(includeInactive: true);
        if (_adScreen?.CloseButton is { ActiveInHierarchy: true } close)
        {
            Press(RectTransformUtility.WorldToScreenPoint(close.Transform.Position));
            return true;
        }
        // The stage-complete window the foam stages open, once it has settled.
        if (WindowsManager.Instance.ActiveWindow is StageCompleteWindow { Visible: true, TransitionsActive: false, CloseButton: { } button }
            && button.GameObject.ActiveInHierarchy)
        {
            Press(RectTransformUtility.WorldToScreenPoint(button.Transform.Position));
            return true;
        }
        return false;
    }

    private void Press(Vector2 at)
    {
        _pointer = at;
        _down = true;
    }

    private bool Spray()
    {
        if (!_spray.IsPlanned)
        {
            if (_scene.CurrentCarpet is not { } carpet)
                return false;
            _spray.Plan(carpet);
        }
        // The foam lands under the finger: the finger runs along the rows.
        var aim = _spray.Advance(_down ? SprayPace * Engine.Time.DeltaTime : 0f);
        Press(ToScreen(_scene.Camera, aim));
        return true;
    }

    private bool Wipe()
    {
        var camera = _scene.Camera;
        if (_scene.CurrentCarpet is not { } carpet)
            return false;
        var cleaner = Rig.Cleaner;
        var bounds = carpet.CarpetBounds;
        if (!_wiping)
        {
            _wiping = true;
            _pointerGround = cleaner.Transform.Position;
            Press(ToScreen(camera, _pointerGround));
            return true;
        }
        var rows = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / RowSpacing) + 1);
        var row = _row % rows;
        var z = bounds.Max.Z - 0.3f - row * (bounds.Size.Z - 0.6f) / Math.Max(1, rows - 1);
        var x = _direction > 0 ? bounds.Max.X - 0.2f : bounds.Min.X + 0.2f;
        var position = cleaner.Transform.Position;
        var toTarget = new Vector3(x - position.X, 0f, z - position.Z);
        var distance = toTarget.Length();
        if (distance < 0.05f)
        {
            _direction = -_direction;
            _row++;
            return true;
        }
        var move = toTarget / distance * MathF.Min(distance, WipeSpeed * Engine.Time.DeltaTime);
        // The cleaner follows the finger's ground movement scaled by its move speed.
        _pointerGround += move / Math.Max(0.01f, cleaner.MoveSpeed);
        _pointer = ToScreen(camera, _pointerGround);
        return true;
    }

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
