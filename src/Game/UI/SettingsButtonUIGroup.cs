/*
 * Links the HUD's settings button to the settings window: initialization subscribes a handler to
 * the button, and each press sends an analytics event, then asks the windows manager for the
 * window.
 */
using Engine;
using Kestrel.UI.Core;

/// <summary>The settings button of the HUD; a press opens the settings window.</summary>
public sealed class SettingsButtonUIGroup : HUDUIGroup
{
    private Button? _settingsButton;

    /// <summary>
    /// Assign before OnInitialize runs, since the listener goes to the button held then; a later
    /// assignment does not move it.
    /// </summary>
    public Button? SettingsButton
    {
        get => _settingsButton;
        set => _settingsButton = value;
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        if (_settingsButton == null)
        {
            Log.Error("SettingsButtonUIGroup: no settings button is set; the settings window cannot be opened from the HUD.", this);
            return;
        }
        _settingsButton.OnClick.AddListener(OnSettingsPressed);
    }

    protected override void Reset()
    {
    }

    private static void OnSettingsPressed()
    {
        GameAnalytics.SendEvent("Settings_screen_button_tap");
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
    }
}
