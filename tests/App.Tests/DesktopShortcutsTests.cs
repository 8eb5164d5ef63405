/*
 * Presses keys through the engine's keyboard source and checks what they do to the real UI. World
 * sets up a temporary data folder, storage, a recording analytics sink and the game's UI; Press
 * then runs one frame so the key is handled, and Settle runs enough frames for windows to open or
 * close. Windows, player data, audio and the current game window are reached through static
 * members, so each test disposes its World before the next one builds its own.
 */
using App.Scenes;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Tests;

/// <summary>The desktop keys on the game's real UI, pressed through the engine's keyboard input as a window would.</summary>
[Collection(EngineWorldCollection.Name)]
public class DesktopShortcutsTests
{
    private sealed class RecordingSink : IAnalyticsEventSink
    {
        public List<string> Names { get; } = new();

        /// <summary>
        /// Only the name is kept, since the tests compare which events were sent and in what order.
        /// </summary>
        public void SendEvent(string name, Dictionary<string, object>? payload) => Names.Add(name);
    }

    /// <summary>
    /// Stands in for the desktop window, which a headless run does not have, and remembers what it
    /// was asked to do.
    /// </summary>
    private sealed class FakeWindow : IGameWindow
    {
        public bool IsFullscreen { get; private set; }

        public List<string> Shots { get; } = new();

        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

        public bool SaveScreenshot(string path)
        {
            // WriteAllBytes does not create folders, so the screenshot folder must exist by the
            // time the window is asked to save.
            File.WriteAllBytes(path, new byte[] { 1 });
            Shots.Add(path);
            return true;
        }
    }

    private sealed class World : IDisposable
    {
        private readonly TempDataWorld _world = TempDataWorld.Start("shortcuts");

        public World()
        {
            // Storage is ready and the sink is in place before the UI is built. The sink is never
            // null here, because property initializers run before the constructor's body.
            StorageModule.Initialize();
            AnalyticsEvents.Sink = Analytics;
            Ui = GameUiBuilder.Build();
            _world.Loop.RunFrames(2);
        }

        public GameUi Ui { get; }

        public RecordingSink Analytics { get; } = new();

        public string Folder => _world.Folder;

        public CapturingLogSink Log => _world.Sink;

        public void Press(Key key)
        {
            // The key is only registered here; its effect comes with the frame that follows.
            KeyboardInput.Instance.Source.Press(key);
            _world.Loop.RunFrame();
        }

        /// <summary>Lets window transitions finish.</summary>
        public void Settle() => _world.Loop.RunFrames(60);

        public void Dispose()
        {
            // The current window is static, and a fake one left in place would turn up in a later
            // test.
            GameWindow.Current = null;
            _world.Dispose();
        }
    }

    [Fact]
    public void Escape_opens_settings_when_nothing_is_open_and_closes_the_top_window_as_its_close_button_does()
    {
        using var world = new World();
        var windows = WindowsManager.Instance;

        world.Press(Key.Escape);
        world.Settle();
        Assert.Same(world.Ui.SettingsWindow, windows.ActiveWindow);
        Assert.True(world.Ui.SettingsWindow.Visible);

        world.Press(Key.Escape);
        world.Settle();
        Assert.Null(windows.ActiveWindow);
        Assert.False(world.Ui.SettingsWindow.Visible);

        // The consent question has no close button: it waits for an answer.
        windows.ShowWindow<GdprConsentWindow>();
        world.Settle();
        world.Press(Key.Escape);
        world.Settle();
        Assert.Same(world.Ui.ConsentWindow, windows.ActiveWindow);
        Assert.True(world.Ui.ConsentWindow.Visible);
        // Covers the whole test, so an Escape that the consent window ignores must not log a
        // warning either.
        Assert.DoesNotContain(world.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void M_switches_sound_as_the_settings_switch_does_and_the_choice_is_stored()
    {
        using var world = new World();
        Assert.True(PlayerData.SoundEnabled);

        world.Press(Key.M);
        Assert.False(PlayerData.SoundEnabled);
        Assert.False(AudioControllerBase.IsEnabledSounds());
        // The row shows the button for the present state, so switching sound off by key has to
        // bring up the Off button and hide the On button.
        Assert.True(world.Ui.SettingsWindow.SoundOffButton!.GameObject.ActiveSelf);
        Assert.False(world.Ui.SettingsWindow.SoundOnButton!.GameObject.ActiveSelf);

        world.Press(Key.M);
        Assert.True(PlayerData.SoundEnabled);
        Assert.True(AudioControllerBase.IsEnabledSounds());
        Assert.Equal(new[] { "Sound_disabled", "Sound_enabled" }, world.Analytics.Names);
    }

    [Fact]
    public void F11_and_F12_go_to_the_window_and_screenshots_land_in_the_data_folder_under_new_names()
    {
        using var world = new World();
        world.Press(Key.F12);
        // With no window set, F12 only logs, and it must not leave an empty screenshot folder
        // behind.
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("no screenshot in a headless run", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(world.Folder, DesktopShortcuts.ScreenshotFolder)));

        var window = new FakeWindow();
        GameWindow.Current = window;
        world.Press(Key.F11);
        Assert.True(window.IsFullscreen);
        world.Press(Key.F12);
        world.Press(Key.F12);

        // The two presses are one frame apart, so names built from a clock in whole seconds alone
        // would collide.
        Assert.Equal(2, window.Shots.Distinct().Count());
        Assert.All(window.Shots, shot => Assert.Equal(Path.Combine(world.Folder, DesktopShortcuts.ScreenshotFolder), Path.GetDirectoryName(shot)));
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("screenshot saved to " + window.Shots[1], StringComparison.Ordinal));
    }

    [Fact]
    public void Start_opens_settings_and_the_keyboard_reaches_its_switches_from_the_close_button_down()
    {
        using var world = new World();
        var windows = WindowsManager.Instance;
        var focus = KeyboardFocus.Instance;

        world.Press(Key.Menu);
        world.Settle();
        Assert.Same(world.Ui.SettingsWindow, windows.ActiveWindow);

        // Only the window's buttons and sliders are reached: its close button first, at the top, then the rows below.
        var window = world.Ui.SettingsWindow;
        // Nothing has focus when the window opens, so the first Tab lands on the close button and
        // the second on the sound row. Down then goes through the rows in order.
        world.Press(Key.Tab);
        Assert.Same(window.CloseButton, focus.Focused);
        world.Press(Key.Tab);
        Assert.Same(window.SoundOnButton, focus.Focused);
        world.Press(Key.Down);
        Assert.Same(window.EffectsVolume, focus.Focused);
        world.Press(Key.Down);
        Assert.Same(window.MusicOnButton, focus.Focused);
        world.Press(Key.Down);
        Assert.Same(window.MusicVolume, focus.Focused);
        world.Press(Key.Down);
        Assert.Same(window.VibrationOnButton, focus.Focused);

        // Four steps up retrace the way from vibration: music volume, music switch, effects
        // volume, sound switch.
        for (var i = 0; i < 4; i++)
            world.Press(Key.Up);
        Assert.Same(window.SoundOnButton, focus.Focused);
        // Enter presses the focused button, with the same result and analytics event as the M key.
        world.Press(Key.Enter);
        Assert.False(PlayerData.SoundEnabled);
        Assert.Equal(new[] { "Sound_disabled" }, world.Analytics.Names);

        // A second Start while the window is up leaves it as it is.
        world.Press(Key.Menu);
        world.Settle();
        Assert.Same(world.Ui.SettingsWindow, windows.ActiveWindow);
    }

    [Fact]
    public void The_volume_sliders_set_and_store_the_group_volumes_and_the_arrows_move_a_focused_one()
    {
        using var world = new World();
        AudioController.Initialize();
        var window = world.Ui.SettingsWindow;
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
        world.Settle();
        // Full volume is the starting point that the 0.8 below is counted from.
        Assert.Equal(1f, window.EffectsVolume!.Value);

        window.MusicVolume!.Value = 0.25f;
        Assert.Equal(0.25f, AudioController.GetGroupVolume(StreamGroup.MUSIC));
        Assert.Equal(1f, AudioController.GetGroupVolume(StreamGroup.FX));
        // The fallback of 1 differs from the value set, so a volume that was never stored would
        // fail here.
        Assert.Equal(0.25f, StorageModule.GetValue("volumeMUSIC", 1f));

        // Tab to the close button and the sound row, then down to the effects slider; left twice takes it down two tenths.
        world.Press(Key.Tab);
        world.Press(Key.Tab);
        world.Press(Key.Down);
        Assert.Same(window.EffectsVolume, KeyboardFocus.Instance.Focused);
        world.Press(Key.Left);
        world.Press(Key.Left);
        // Each press takes off a tenth: 1 - 2 x 0.1 = 0.8. Three decimals are compared because
        // tenths are not exact in a float.
        Assert.Equal(0.8f, AudioController.GetGroupVolume(StreamGroup.FX), 3);
        Assert.Equal(0.8f, StorageModule.GetValue("volumeFX", 1f), 3);
        // Moving the effects slider must leave the music group where it was set.
        Assert.Equal(0.25f, AudioController.GetGroupVolume(StreamGroup.MUSIC));
    }

    [Fact]
    public void The_calm_row_switches_calm_mode_and_stores_it()
    {
        using var world = new World();
        var window = world.Ui.SettingsWindow;
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
        world.Settle();
        Assert.False(PlayerData.CalmMode);
        Assert.True(window.CalmOffButton!.GameObject.ActiveSelf);

        // The button is pressed through its component, not by key. Single also demands that
        // exactly one button found under the canvas bears this name.
        world.Ui.Canvas.GetComponentsInChildren<ButtonKestrel>().Single(b => b.GameObject.Name == "Calm Off").Press();
        Assert.True(PlayerData.CalmMode);
        // Pressing the Off button turns calm mode on, after which the On button takes its place.
        Assert.True(window.CalmOnButton!.GameObject.ActiveSelf);
        Assert.False(window.CalmOffButton.GameObject.ActiveSelf);
    }
}
