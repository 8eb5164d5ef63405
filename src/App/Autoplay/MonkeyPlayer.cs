using System.Numerics;
using App.Scenes;
using Engine;

namespace App.Autoplay;

/// <summary>
/// A careless player for robustness runs: bursts of random input (taps anywhere, drags in any direction, long
/// presses, the desktop keys) alternate with stretches in which the <see cref="Autoplayer"/> plays on, so the run
/// gets through the whole flow (windows, ads and the finish screen included) while being poked at all along. It
/// writes the pointer and keys the way the window does; its draws come from its own seeded generator, so a run with
/// the same seed repeats and the game's own random draws are left alone.
/// </summary>
internal sealed class MonkeyPlayer : Behaviour
{
    private static readonly Key[] _keys = { Key.Escape, Key.M, Key.Enter, Key.Space, Key.F11, Key.F12 };

    private readonly Action _drive;
    private Random _random = new(1);
    private Autoplayer _player = null!;
    private int _phaseLeft;
    private bool _chaos;
    private int _gestureLeft;
    private Vector2 _at;
    private Vector2 _velocity;
    private bool _down;

    public MonkeyPlayer() => _drive = Drive;

    public MainScene Scene { get; set; } = null!;

    /// <summary>Seed of the monkey's own draws.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Random gestures made so far (for tests).</summary>
    public int Gestures { get; private set; }

    public static MonkeyPlayer Attach(MainScene scene, int seed = 1)
    {
        var go = new GameObject("Monkey", active: false);
        var monkey = go.AddComponent(new MonkeyPlayer { Scene = scene, Seed = seed });
        monkey._player = go.AddComponent(new Autoplayer { Scene = scene });
        go.SetActive(true);
        return monkey;
    }

    protected override void Awake() => _random = new Random(Seed);

    // Before the autoplayer's turn in the same phase, so a burst owns the pointer while it lasts.
    protected override void OnEnable() => EngineLoop.Current.AddHook(FramePhase.PointerSources, _drive, order: HookOrder.MonkeyPointer);

    protected override void OnDisable() => EngineLoop.Current.RemoveHook(FramePhase.PointerSources, _drive);

    private void Drive()
    {
        if (--_phaseLeft <= 0)
            SwitchPhase();
        if (!_chaos)
            return;
        var pointer = PointerInput.Instance.Source;
        if (_gestureLeft <= 0)
        {
            if (_down)
            {
                pointer.Release();
                _down = false;
                return;
            }
            StartGesture();
        }
        _gestureLeft--;
        _at = Vector2.Clamp(_at + _velocity, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
        pointer.Press(_at);
        _down = true;
    }

    private void SwitchPhase()
    {
        _chaos = !_chaos;
        _phaseLeft = _chaos ? _random.Next(60, 240) : _random.Next(240, 900);
        _player.Enabled = !_chaos;
        if (_chaos || !_down)
            return;
        PointerInput.Instance.Source.Release();
        _down = false;
    }

    /// <summary>One of the buttons that take taps now, or none.</summary>
    private Button? RandomButton()
    {
        var buttons = EngineObject.FindObjectsOfType<Button>();
        var live = buttons.Where(b => b.Interactable && b.GameObject.ActiveInHierarchy).ToArray();
        return live.Length == 0 ? null : live[_random.Next(live.Length)];
    }

    private void StartGesture()
    {
        Gestures++;
        _at = new Vector2(_random.NextSingle() * Screen.Width, _random.NextSingle() * Screen.Height);
        switch (_random.Next(10))
        {
            case < 4: // a tap
                _velocity = Vector2.Zero;
                _gestureLeft = _random.Next(2, 6);
                break;
            case 4: // a tap on a button that is showing, as hurried players hit them
                _velocity = Vector2.Zero;
                _gestureLeft = _random.Next(2, 6);
                if (RandomButton() is { } button)
                    _at = ScreenLook.CentreOf(button.Transform);
                break;
            case < 8: // a drag somewhere
                var angle = _random.NextSingle() * MathF.Tau;
                _velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (2f + _random.NextSingle() * 30f);
                _gestureLeft = _random.Next(5, 60);
                break;
            case 8: // a long press
                _velocity = Vector2.Zero;
                _gestureLeft = _random.Next(30, 120);
                break;
            default: // a key, and a short tap with it
                KeyboardInput.Instance.Source.Press(_keys[_random.Next(_keys.Length)]);
                _velocity = Vector2.Zero;
                _gestureLeft = 2;
                break;
        }
    }
}
