using System.Numerics;
using App.Scenes;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Autoplay;

/// <summary>
/// A scripted player for the whole game. It looks at the scene as a player looks at the screen (which screen or
/// window is up, where its buttons are and whether a tap would reach them, where the carpet, the objects and the
/// cleaner are, how much dirt is left) and acts only through one finger on the pointer, the same path as the mouse:
/// it taps through the home screen, vacuums, swipes the carpet up, closes the windows that wait for it, answers the
/// consent question, closes ads once they can be closed, and on the finish screen takes the offers on even levels
/// and turns them down on odd ones. It waits a moment before each tap, as a person reads the screen first.
/// The stage modes play the same way but turn every offer down, so their runs compare: "sweep" cleans each carpet,
/// "push" drives through the first object that can spill.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    /// <summary>Frames a target must stay in view before it is tapped: a glance headless, a moment in a window.</summary>
    public static int LookFrames => Application.IsHeadless ? 12 : 40;

    /// <summary>Pixels per frame of the swipe that rolls the carpet up.</summary>
    public const float SwipeSpeed = 28f;

    private readonly Action _drive;
    private readonly Finger _finger = new();
    private readonly VacuumDriver _vacuum;
    private readonly FoamDriver _foam;
    private CanvasAdScreenPresenter? _ads;
    private object? _looking;
    private int _lookedFrames;
    private bool _swiping;
    private Vector2 _swipeAt;
    private int _offerTakenForLevel = -1;

    public Autoplayer()
    {
        _drive = Drive;
        _vacuum = new VacuumDriver(_finger);
        _foam = new FoamDriver(_finger);
    }

    public MainScene Scene { get; set; } = null!;

    /// <summary>Taps made so far (for tests).</summary>
    public int Taps { get; private set; }

    /// <summary>Carpets the vacuuming was started on (for tests).</summary>
    public int CarpetsVacuumed => _vacuum.Carpets;

    /// <summary>Takes the finish screen's offers on even levels; otherwise every offer is turned down.</summary>
    public bool TakeOffers { get; set; } = true;

    /// <summary>Drives through the first object that can spill on each carpet instead of cleaning it.</summary>
    public bool KnockOver
    {
        get => _vacuum.KnockOver;
        set => _vacuum.KnockOver = value;
    }

    /// <summary>Adds the player in one of its modes (<see cref="AppOptions.AutoplayModes"/>) to a built main scene.</summary>
    public static Autoplayer Attach(MainScene scene, string mode = AppOptions.PlayMode) =>
        new GameObject("Autoplayer").AddComponent(new Autoplayer
        {
            Scene = scene,
            TakeOffers = mode == AppOptions.PlayMode,
            KnockOver = mode == AppOptions.PushMode,
        });

    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.PointerSources, _drive, order: HookOrder.ScriptedPointer);

    protected override void OnDisable()
    {
        EngineLoop.Current.RemoveHook(FramePhase.PointerSources, _drive);
        _finger.Lift();
    }

    private void Drive()
    {
        if (_finger.Step())
            return;
        if (_swiping)
        {
            Swipe();
            return;
        }
        if (CloseAd() || AnswerWindow() || CloseRating())
            return;
        if (_vacuum.Drive(Scene) || _foam.Drive(Scene))
            return;
        if (_finger.IsDown)
        {
            _finger.Lift();
            return;
        }
        var state = Scene.CurrentState;
        if (ReferenceEquals(state, Scene.Home) && Scene.Home.WaitingForPress)
            TapTheGame(Scene.Home, new Vector2(0.5f, 0.45f));
        else if (ReferenceEquals(state, Scene.Roll) && Scene.Roll.WaitingForSwipe)
            StartSwipe();
        else if (ReferenceEquals(state, Scene.Finish))
            Finish();
        else
            Look(null);
    }

    /// <summary>A full-screen ad: waits for its close button and taps it.</summary>
    private bool CloseAd()
    {
        if (_ads is null || _ads.IsDestroyed)
            _ads = SceneManager.FindObjectsOfType<CanvasAdScreenPresenter>(includeInactive: false).FirstOrDefault();
        if (_ads?.Current is null)
            return false;
        if (ScreenLook.TryTapPoint(_ads.CloseButton, out var at))
            TapAfterLook(_ads.CloseButton!, at);
        else
            Look(null);
        return true;
    }

    /// <summary>The window in charge: the consent question is accepted; any other window is closed by its button.</summary>
    private bool AnswerWindow()
    {
        var windows = WindowsManager.Instance;
        if (windows.ActiveWindow is not { } window)
            return windows.QueuedCount > 0;
        if (!window.Visible || window.TransitionsActive)
        {
            Look(null);
            return true;
        }
        var button = AnswerOf(window);
        if (button is not null && ScreenLook.TryTapPoint(button.GameObject, out var at))
            TapAfterLook(button, at);
        else
            Look(null);
        return true;
    }

    /// <summary>The button a player presses to answer a window: consent is given, any other window is closed.</summary>
    internal static Button? AnswerOf(IWindow window) => window switch
    {
        GdprConsentWindow consent => consent.AcceptButton,
        WindowBase plain => plain.CloseButton,
        StageCompleteWindow stageComplete => stageComplete.CloseButton,
        _ => null,
    };

    /// <summary>The rating panel, while it covers the game: closed by its cross once it has slid in.</summary>
    private bool CloseRating()
    {
        var rate = Scene.Ui.RateMe;
        if (rate.Blocker is not { ActiveInHierarchy: true })
            return false;
        if (rate.RatePanel?.Transform.Find("Close") is { } close && ScreenLook.TryTapPoint(close.GameObject, out var at))
            TapAfterLook(close, at);
        else
            Look(null);
        return true;
    }

    /// <summary>The finish screen: an offer taken or turned down, then a tap to go on.</summary>
    private void Finish()
    {
        var offers = Scene.Ui.FinishRV;
        if (offers.RVParent is { ActiveInHierarchy: true })
        {
            // Even levels take the video, odd ones say no; the level number has already moved on to the next.
            // One try per finish screen: a video closed before its reward (a window's ad runs on the wall clock)
            // leaves the offer up, and tapping it again would go round for ever.
            var take = TakeOffers && (PlayerData.CurrentLevel - 1) % 2 == 0 && _offerTakenForLevel != PlayerData.CurrentLevel;
            foreach (var offer in new[] { offers.GetCleanerRVButton, offers.RVButton })
            {
                if (take && offer is not null && ScreenLook.TryTapPoint(offer.GameObject, out var offerAt))
                {
                    if (TapAfterLook(offer, offerAt))
                        _offerTakenForLevel = PlayerData.CurrentLevel;
                    return;
                }
            }
            var skip = offers.SkipRVEventTrigger?.GameObject;
            var beside = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f);
            if (skip is not null && ScreenLook.Reaches(beside, skip))
                TapAfterLook(skip, beside);
            return;
        }
        if (offers.ContinueText is { ActiveInHierarchy: true })
            TapTheGame(offers.ContinueText, new Vector2(0.5f, 0.5f));
        else
            Look(null);
    }

    /// <summary>Taps the game behind the UI (a prompt that waits for any tap) at a point that reaches it.</summary>
    private void TapTheGame(object what, Vector2 preferred)
    {
        if (InputController.Instance is not { } input)
            return;
        foreach (var (x, y) in new[] { (preferred.X, preferred.Y), (0.5f, 0.3f), (0.3f, 0.5f), (0.7f, 0.6f) })
        {
            var at = new Vector2(Screen.Width * x, Screen.Height * y);
            if (ScreenLook.ReachesTheGame(at, input.GameObject))
            {
                TapAfterLook(what, at);
                return;
            }
        }
        Look(null);
    }

    /// <summary>Taps <paramref name="what"/> once it has been in view long enough; true when it was tapped.</summary>
    private bool TapAfterLook(object what, Vector2 at)
    {
        if (!Look(what))
            return false;
        Log.Debug($"Autoplay: tapping {Describe(what)} at ({at.X:F0}, {at.Y:F0}).");
        _finger.Tap(at);
        Taps++;
        _lookedFrames = 0;
        return true;
    }

    private static string Describe(object what) => what switch
    {
        Component c => $"{c.GetType().Name} on '{c.GameObject.Name}'",
        GameObject g => $"'{g.Name}'",
        _ => what.GetType().Name,
    };

    /// <summary>True once the same target has been in view for <see cref="LookFrames"/> frames.</summary>
    private bool Look(object? what)
    {
        if (!ReferenceEquals(what, _looking))
        {
            _looking = what;
            _lookedFrames = 0;
        }
        return what is not null && ++_lookedFrames >= LookFrames;
    }

    private void StartSwipe()
    {
        if (!Look(Scene.Roll))
            return;
        _swipeAt = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
        _finger.Press(_swipeAt);
        _swiping = true;
    }

    /// <summary>Up the screen at a steady pace until the carpet no longer waits or the finger reaches the top.</summary>
    private void Swipe()
    {
        _swipeAt += new Vector2(0f, SwipeSpeed);
        if (!Scene.Roll.WaitingForSwipe || _swipeAt.Y > Screen.Height * 0.85f)
        {
            _finger.Lift();
            _swiping = false;
            _lookedFrames = 0;
            return;
        }
        _finger.Press(_swipeAt);
    }
}
