using System.Numerics;
using Engine;
using Kestrel.UI.Core;

namespace App.Scenes;

/// <summary>
/// A scripted player for everything around the vacuuming (which <see cref="VacuumAutoplay"/> plays): it taps the
/// home screen, closes the windows that wait for the player, swipes the carpet up, turns the finish screen's offers
/// and the rating offer down and taps to continue. It writes the pointer the way the window's mouse does, before input runs each frame,
/// so tests, benchmarks and screenshots play whole levels.
/// </summary>
public sealed class LoopAutoplay : Behaviour
{
    private readonly Action _drive;
    private Gesture _gesture;
    private int _frame;
    private Vector2 _at;
    private int _idleFrames;

    public LoopAutoplay() => _drive = Drive;

    private enum Gesture
    {
        None,
        Tap,
        Swipe,
    }

    public MainScene Scene { get; set; } = null!;

    /// <summary>Pixels the finger moves per frame while swiping up.</summary>
    public float SwipeSpeed { get; set; } = 24f;

    /// <summary>Frames to wait after the screen settles before a tap, as a player would look first.</summary>
    public int LookFrames { get; set; } = 20;

    /// <summary>Taps and swipes made so far (for tests).</summary>
    public int Gestures { get; private set; }

    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.PointerSources, _drive, order: HookOrder.GamePlayerPointer);

    protected override void OnDisable() => EngineLoop.Current.RemoveHook(FramePhase.PointerSources, _drive);

    private void Drive()
    {
        var source = PointerInput.Instance.Source;
        if (_gesture != Gesture.None)
        {
            Continue(source);
            return;
        }
        if (Scene.Playing)
            return;
        if (NextTarget() is not { } target)
        {
            _idleFrames = 0;
            return;
        }
        if (++_idleFrames < LookFrames)
            return;
        _idleFrames = 0;
        _at = target.Point;
        _gesture = target.Swipe ? Gesture.Swipe : Gesture.Tap;
        _frame = 0;
        Gestures++;
        source.Press(_at);
    }

    private void Continue(PointerSource source)
    {
        _frame++;
        if (_gesture == Gesture.Tap)
        {
            // Down for a frame, then up where it went down: a click. The position is written again each frame, as
            // a window writes its own mouse into the pointer before every frame.
            source.MoveTo(_at);
            if (_frame >= 2)
            {
                source.Release();
                _gesture = Gesture.None;
            }
            else
            {
                source.Press(_at);
            }
            return;
        }
        _at += new Vector2(0f, SwipeSpeed);
        if (!Scene.Roll.WaitingForSwipe || _at.Y > Screen.Height - 10f)
        {
            source.MoveTo(_at);
            source.Release();
            _gesture = Gesture.None;
            return;
        }
        source.Press(_at);
    }

    /// <summary>What the player would touch now, if anything waits for a touch.</summary>
    private (Vector2 Point, bool Swipe)? NextTarget()
    {
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // The rating offer over everything: turned down with its close button once it has slid in.
        var rateMe = Scene.Ui.RateMe;
        if (rateMe.Blocker is { ActiveInHierarchy: true })
        {
            if (rateMe.RatePanel is { } panel && !Tweens.IsTweening(panel) && panel.Transform.Find("Close") is { } closeRating)
                return (ScreenPoint(closeRating), false);
            return null;
        }
        var windows = WindowsManager.Instance;
        if (windows.ActiveWindow is WindowBase { Visible: true, TransitionsActive: false, CloseButton: { } close } && close.GameObject.ActiveInHierarchy)
            return (ScreenPoint(close.Transform), false);
        if (windows.ActiveWindow is not null || windows.QueuedCount > 0)
            return null;
        var state = Scene.CurrentState;
        if (ReferenceEquals(state, Scene.Home) && Scene.Home.WaitingForPress)
            return (centre, false);
        if (ReferenceEquals(state, Scene.Roll) && Scene.Roll.WaitingForSwipe)
            return (new Vector2(centre.X, Screen.Height * 0.2f), true);
        if (ReferenceEquals(state, Scene.Finish))
        {
            var offers = Scene.Ui.FinishRV;
            // Turns an offer down by tapping beside the buttons, or continues on the prompt.
            if (offers.RVParent is { ActiveInHierarchy: true } || offers.ContinueText is { ActiveInHierarchy: true })
                return (new Vector2(centre.X, Screen.Height * 0.62f), false);
        }
        return null;
    }

    private static Vector2 ScreenPoint(Transform uiTransform) => new(uiTransform.Position.X, uiTransform.Position.Y);
}
