using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The keyboard on a desktop: Esc closes the top window the way its close button does (a window without one, such
/// as the consent question, waits for its answer) or the rating panel, and opens the settings window when nothing is
/// open; M switches sound as the settings window's switch does (stored, and sent to analytics); F11 toggles full
/// screen; F12 saves a screenshot into the data folder and logs where; the gamepad's Start (<see cref="Key.Menu"/>)
/// opens the settings window. Keys come through the engine's keyboard
/// input, so scripts and replays press them the same way.
/// </summary>
public sealed class DesktopShortcuts : Behaviour
{
    public const string ScreenshotFolder = "screenshots";

    /// <summary>The settings window Esc opens and whose switch M presses; without one M switches sound directly.</summary>
    public SettingsScreenWindow? Settings { get; set; }

    /// <summary>The rating panel Esc closes while it is offered.</summary>
    public RateMe? RateMe { get; set; }

    /// <summary>The file the last F12 wrote, or null.</summary>
    public string? LastScreenshot { get; private set; }

    protected override void Update()
    {
        var keys = KeyboardInput.Instance;
        if (keys.PressedThisFrameMask == 0)
            return;
        if (keys.WasPressedThisFrame(Key.Escape))
            Escape();
        if (keys.WasPressedThisFrame(Key.M))
            ToggleSound();
        if (keys.WasPressedThisFrame(Key.F11))
            ToggleFullscreen();
        if (keys.WasPressedThisFrame(Key.F12))
            SaveScreenshot();
        if (keys.WasPressedThisFrame(Key.Menu))
            OpenSettings();
    }

    /// <summary>The gamepad's Start: the settings window, unless a window or the rating panel is up already.</summary>
    private void OpenSettings()
    {
        if (Settings != null && WindowsManager.Instance.ActiveWindow is null && RateMe?.Blocker is not { ActiveSelf: true })
            WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
    }

    private void Escape()
    {
        var windows = WindowsManager.Instance;
        if (windows.ActiveWindow is { } active)
        {
            if (CloseButtonOf(active) is { } close && close.IsActive() && close.IsInteractable())
                close.Press();
            return;
        }
        if (RateMe != null && RateMe.Blocker is { ActiveSelf: true })
        {
            RateMe.RateGame(false);
            return;
        }
        if (Settings != null)
            windows.ShowWindow<SettingsScreenWindow>();
    }

    /// <summary>The window's own close button; none for a window that waits for an answer (the consent question).</summary>
    private static Button? CloseButtonOf(IWindow window) => window switch
    {
        GdprConsentWindow => null,
        WindowBase plain => plain.CloseButton,
        StageCompleteWindow stageComplete => stageComplete.CloseButton,
        _ => null,
    };

    private void ToggleSound()
    {
        var on = PlayerData.SoundEnabled;
        if (Settings != null)
        {
            if (on)
                Settings.SoundOff();
            else
                Settings.SoundOn();
            return;
        }
        PlayerData.SoundEnabled = !on;
    }

    private static void ToggleFullscreen()
    {
        if (GameWindow.Current is { } window)
            window.ToggleFullscreen();
        else
            Log.Debug("DesktopShortcuts: no window to make full screen in a headless run.");
    }

    private void SaveScreenshot()
    {
        if (GameWindow.Current is not { } window)
        {
            Log.Info("DesktopShortcuts: no screenshot in a headless run (there is no window to capture).");
            return;
        }
        var folder = Path.Combine(Application.PersistentDataPath, ScreenshotFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"DesktopShortcuts: the screenshot folder \"{folder}\" cannot be made: {e.Message}");
            return;
        }
        var path = FreeScreenshotPath(folder, SystemClock.LocalNow(SystemClock.Current));
        if (window.SaveScreenshot(path))
        {
            LastScreenshot = path;
            Log.Info($"DesktopShortcuts: screenshot saved to {path}");
        }
    }

    /// <summary>"tidytufts-20250101-120000.png", with "-2", "-3"... when several land in the same second.</summary>
    public static string FreeScreenshotPath(string folder, DateTime localNow)
    {
        var stem = "tidytufts-" + localNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
