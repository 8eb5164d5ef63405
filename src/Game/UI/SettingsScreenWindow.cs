using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The settings window: sound and vibration switches, volume sliders for effects and music, each a pair of buttons of which the one showing the current
/// setting is visible (pressing it flips the setting), the language (pressing it goes on to the next language the
/// game speaks), and the cross-promotion banner, shown while the window is open. Changes take effect at once and
/// are stored.
/// </summary>
public sealed class SettingsScreenWindow : WindowBase
{
    /// <summary>Scale of the button block on tablet-shaped screens.</summary>
    public const float TabletButtonsScale = 0.51929f;

    private Button? _soundOnButton;
    private Button? _soundOffButton;
    private Button? _musicOnButton;
    private Button? _musicOffButton;
    private Button? _vibrationOnButton;
    private Button? _vibrationOffButton;
    private Button? _languageButton;
    private Button? _calmOnButton;
    private Button? _calmOffButton;
    private Slider? _effectsVolume;
    private Slider? _musicVolume;
    private Transform? _buttonsBlock;
    private RectTransform? _crossPromoSlot;
    private CrossPromo? _crossPromo;

    /// <summary>Visible while sound is on; pressing it turns sound off.</summary>
    public Button? SoundOnButton
    {
        get => _soundOnButton;
        set => _soundOnButton = value;
    }

    /// <summary>Visible while sound is off; pressing it turns sound on.</summary>
    public Button? SoundOffButton
    {
        get => _soundOffButton;
        set => _soundOffButton = value;
    }

    public Button? MusicOnButton
    {
        get => _musicOnButton;
        set => _musicOnButton = value;
    }

    public Button? MusicOffButton
    {
        get => _musicOffButton;
        set => _musicOffButton = value;
    }

    public Button? VibrationOnButton
    {
        get => _vibrationOnButton;
        set => _vibrationOnButton = value;
    }

    public Button? VibrationOffButton
    {
        get => _vibrationOffButton;
        set => _vibrationOffButton = value;
    }

    /// <summary>Visible while calm mode is on; pressing it turns calm mode off.</summary>
    public Button? CalmOnButton
    {
        get => _calmOnButton;
        set => _calmOnButton = value;
    }

    /// <summary>Visible while calm mode is off; pressing it turns calm mode on.</summary>
    public Button? CalmOffButton
    {
        get => _calmOffButton;
        set => _calmOffButton = value;
    }

    /// <summary>Shows the current language; pressing it switches to the next one.</summary>
    public Button? LanguageButton
    {
        get => _languageButton;
        set => _languageButton = value;
    }

    /// <summary>The effects' volume (every group but music), 0 to 1, stored as it moves.</summary>
    public Slider? EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = value;
    }

    /// <summary>The music's volume, 0 to 1, stored as it moves.</summary>
    public Slider? MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = value;
    }

    public Transform? ButtonsBlock
    {
        get => _buttonsBlock;
        set => _buttonsBlock = value;
    }

    /// <summary>Where the cross-promotion banner sits inside the window.</summary>
    public RectTransform? CrossPromoSlot
    {
        get => _crossPromoSlot;
        set => _crossPromoSlot = value;
    }

    /// <summary>The cross-promotion banner, shown while the window is open (it stays hidden until it has a video).</summary>
    public CrossPromo? CrossPromo
    {
        get => _crossPromo;
        set => _crossPromo = value;
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        _soundOnButton?.OnClick.AddListener(SoundOff);
        _soundOffButton?.OnClick.AddListener(SoundOn);
        _musicOnButton?.OnClick.AddListener(MusicOff);
        _musicOffButton?.OnClick.AddListener(MusicOn);
        _vibrationOnButton?.OnClick.AddListener(VibrationOff);
        _vibrationOffButton?.OnClick.AddListener(VibrationOn);
        _languageButton?.OnClick.AddListener(NextLanguage);
        _calmOnButton?.OnClick.AddListener(() => EnableCalmMode(false));
        _calmOffButton?.OnClick.AddListener(() => EnableCalmMode(true));
        _effectsVolume?.OnValueChanged.AddListener(static volume => AudioControllerBase.SetSoundsVolume(volume, true));
        _musicVolume?.OnValueChanged.AddListener(static volume => AudioControllerBase.SetMusicVolume(volume, true));
        ShowPair(_vibrationOnButton, _vibrationOffButton, PlayerData.VibrationEnabled);
        ShowPair(_soundOnButton, _soundOffButton, PlayerData.SoundEnabled);
        ShowPair(_musicOnButton, _musicOffButton, PlayerData.MusicEnabled);
        ShowPair(_calmOnButton, _calmOffButton, PlayerData.CalmMode);
        if (DeviceChecker.IpadOrTablet() && _buttonsBlock is not null)
            _buttonsBlock.LocalScale = new Vector3(TabletButtonsScale);
    }

    protected override void BeforeShow()
    {
        base.BeforeShow();
        // The stored volumes, as the groups read them at start (or as another window left them).
        _effectsVolume?.SetValueWithoutNotify(AudioController.GetGroupVolume(StreamGroup.FX));
        _musicVolume?.SetValueWithoutNotify(AudioController.GetGroupVolume(StreamGroup.MUSIC));
        if (_crossPromo != null)
            _crossPromo.Show();
    }

    protected override void BeforeHide()
    {
        base.BeforeHide();
        if (_crossPromo != null)
            _crossPromo.Hide();
    }

    protected override void Reset()
    {
    }

    /// <summary>Goes on to the next language the game speaks; every text and the language's sounds follow at once.</summary>
    public void NextLanguage()
    {
        Languages.SetLanguage(Languages.NextOffered(UiTexts.Current));
    }

    public void SoundOff()
    {
        GameAnalytics.SendEvent("Sound_disabled");
        EnableSound(false);
    }

    public void SoundOn()
    {
        GameAnalytics.SendEvent("Sound_enabled");
        EnableSound(true);
    }

    public void MusicOff()
    {
        GameAnalytics.SendEvent("Music_disabled");
        EnableMusic(false);
    }

    public void MusicOn()
    {
        GameAnalytics.SendEvent("Music_enabled");
        EnableMusic(true);
    }

    public void VibrationOff()
    {
        GameAnalytics.SendEvent("Vibration_disabled");
        EnableVibration(false);
    }

    public void VibrationOn()
    {
        GameAnalytics.SendEvent("Vibration_enabled");
        EnableVibration(true);
    }

    /// <summary>Calm mode for players sensitive to flashing light: stored, and in effect from the next flash.</summary>
    public void EnableCalmMode(bool enable)
    {
        PlayerData.CalmMode = enable;
        ShowPair(_calmOnButton, _calmOffButton, enable);
    }

    public void EnableSound(bool enable)
    {
        PlayerData.SoundEnabled = enable;
        ShowPair(_soundOnButton, _soundOffButton, enable);
    }

    public void EnableMusic(bool enable)
    {
        PlayerData.MusicEnabled = enable;
        ShowPair(_musicOnButton, _musicOffButton, enable);
    }

    public void EnableVibration(bool enable)
    {
        Haptics.Enabled = enable;
        PlayerData.VibrationEnabled = enable;
        ShowPair(_vibrationOnButton, _vibrationOffButton, enable);
    }

    private static void ShowPair(Button? onButton, Button? offButton, bool on)
    {
        onButton?.GameObject.SetActive(on);
        offButton?.GameObject.SetActive(!on);
    }
}
