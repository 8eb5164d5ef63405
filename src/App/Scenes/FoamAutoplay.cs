using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// Plays the foam stages through the pointer, as a player would: while the thrower is out it holds the finger down
/// and drags so the nozzle sweeps from side to side, row by row from the far edge to the near one; while the cleaner
/// is out it drags the cleaner over the carpet in rows, from the far edge to the near one. Between stages the
/// finger is lifted, and a stage-complete window (or an ad before it) is closed with a tap. Deterministic: it reads
/// only the scene.
/// </summary>
public sealed class FoamAutoplay : Behaviour
{
    /// <summary>Degrees per second the nozzle sweeps sideways.</summary>
    public const float SweepSpeed = 70f;

    /// <summary>World units per second the cleaner moves.</summary>
    public const float WipeSpeed = 4.2f;

    private const int SprayRows = 9;
    private const float RowSpacing = 0.8f;

    private readonly FoamStageRig _rig;
    private readonly FoamStageDirector _director;
    private int _row;
    private int _direction = 1;
    private Vector3 _pointerGround;
    private bool _wiping;
    private readonly Action _drive;
    private Vector2 _pointer;
    private bool _down;
    private int _idleFrames;
    private CanvasAdScreenPresenter? _adScreen;

    public FoamAutoplay(FoamStageRig rig, FoamStageDirector director)
    {
        _rig = rig;
        _director = director;
        _drive = Drive;
    }

    // Early in the frame, after the window has written the mouse and before input reads the pointer.
    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.MainThreadQueue, _drive, order: 100);

    protected override void OnDisable() => EngineLoop.Current.RemoveHook(FramePhase.MainThreadQueue, _drive);

    private void Drive()
    {
        var source = PointerInput.Instance.Source;
        Plan();
        source.Position = _pointer;
        source.Pressed = _down;
    }

    private void Plan()
    {
        var state = _director.CurrentState;
        if (state == _rig.Shooting && _rig.Thrower.Enabled && !_rig.Shooting.StateFinished && _rig.Shooting.Progress < 1f)
            Spray();
        else if (state == _rig.Cleaning && _rig.Cleaner.Enabled)
            Wipe();
        else
            Idle();
    }

    private void Idle()
    {
        _row = 0;
        _direction = 1;
        _wiping = false;
        if (_down)
        {
            _down = false;
            return;
        }
        // Taps, as a player would: the close button of a simulated ad once it may be closed, else the continue
        // button of a stage-complete window that has settled on the screen.
        if (++_idleFrames % 30 != 0)
            return;
        if (_adScreen is null || _adScreen.IsDestroyed)
            _adScreen = EngineObject.FindFirstObjectOfType<CanvasAdScreenPresenter>(includeInactive: true);
        if (_adScreen?.CloseButton is { ActiveInHierarchy: true } close)
            Press(RectTransformUtility.WorldToScreenPoint(close.Transform.Position));
        else if (WindowsManager.Instance.ActiveWindow is StageCompleteWindow { Visible: true, TransitionsActive: false, CloseButton: { } button })
            Press(RectTransformUtility.WorldToScreenPoint(button.Transform.Position));
    }

    private void Press(Vector2 at)
    {
        _pointer = at;
        _down = true;
    }

    private void Spray()
    {
        if (!_down)
        {
            Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.7f));
            return;
        }
        var thrower = _rig.Thrower;
        var min = thrower.MinRotationMovement;
        var max = thrower.MaxRotationMovement;
        var row = _row % SprayRows;
        var tilt = min.Y + (max.Y - min.Y) * row / (SprayRows - 1);
        var yaw = _direction > 0 ? max.X : min.X;
        var now = thrower.RotationMovement;
        var step = SweepSpeed * Engine.Time.DeltaTime;
        var dYaw = Math.Clamp(yaw - now.X, -step, step);
        var dTilt = Math.Clamp(tilt - now.Y, -step, step);
        if (MathF.Abs(yaw - now.X) < 0.5f && MathF.Abs(tilt - now.Y) < 0.5f)
        {
            _direction = -_direction;
            _row++;
        }
        // Drag x turns by +speed per pixel; drag y tilts by -speed per pixel.
        var speed = thrower.RotationSpeed;
        var drag = new Vector2(dYaw / speed, -dTilt / speed);
        _pointer += drag;
    }

    private void Wipe()
    {
        var camera = Camera.Main;
        var carpet = _director.Carpet;
        if (camera is null || carpet is null)
            return;
        var cleaner = _rig.Cleaner;
        var bounds = carpet.CarpetBounds;
        if (!_wiping)
        {
            _wiping = true;
            _pointerGround = cleaner.Transform.Position;
            Press(ToScreen(camera, _pointerGround));
            return;
        }
        var rows = Math.Max(1, (int)MathF.Ceiling(bounds.Size.Z / RowSpacing) + 1);
        var row = _row % rows;
        var z = bounds.Max.Z - 0.3f - row * (bounds.Size.Z - 0.6f) / Math.Max(1, rows - 1);
        var x = _direction > 0 ? bounds.Max.X - 0.2f : bounds.Min.X + 0.2f;
        var target = new Vector3(x, cleaner.Transform.Position.Y, z);
        var position = cleaner.Transform.Position;
        var toTarget = target - position;
        toTarget.Y = 0f;
        var distance = toTarget.Length();
        if (distance < 0.05f)
        {
            _direction = -_direction;
            _row++;
            return;
        }
        var move = toTarget / distance * MathF.Min(distance, WipeSpeed * Engine.Time.DeltaTime);
        // The cleaner follows the finger's ground movement scaled by its move speed.
        _pointerGround += move / Math.Max(0.01f, cleaner.MoveSpeed);
        _pointer = ToScreen(camera, _pointerGround);
    }

    private static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
