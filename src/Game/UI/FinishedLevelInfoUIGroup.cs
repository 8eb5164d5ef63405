using System.Collections;
using System.Globalization;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The result of the finish screen: "LEVEL n COMPLETED!", confetti, and the progress bar of the skin the player is
/// working toward, made fresh from that skin's template at every show.
/// </summary>
public sealed class FinishedLevelInfoUIGroup : HUDUIGroup
{
    /// <summary>Template of the bar of skin index i, with i + 1 in place of {0}.</summary>
    public const string SkinBarTemplatePath = "Prefabs/VacuumCleanerIcons/VacuumCleanerIcon{0}";

    private const float SoundVolume = SoundLevels.Effect;
    private const float PauseAfterFill = 0.5f;

    private RectTransform? _skinProgressBarIconParent;
    private GameObject? _confettParticles;
    private GameObject? _vacuumCleanerIconParent;
    private AudioClip? _progressBarFullSound;
    private AudioClip? _progressBarFillSound;
    private SkinProgressBar? _skinIconProgressBar;
    private Text? _levelNumberText;

    /// <summary>Where the skin bar is created at each show.</summary>
    public RectTransform? SkinProgressBarIconParent
    {
        get => _skinProgressBarIconParent;
        set => _skinProgressBarIconParent = value;
    }

    public GameObject? ConfettParticles
    {
        get => _confettParticles;
        set => _confettParticles = value;
    }

    /// <summary>Holder of the skin bar area; shown only when there is a skin to work toward.</summary>
    public GameObject? VacuumCleanerIconParent
    {
        get => _vacuumCleanerIconParent;
        set => _vacuumCleanerIconParent = value;
    }

    public AudioClip? ProgressBarFullSound
    {
        get => _progressBarFullSound;
        set => _progressBarFullSound = value;
    }

    public AudioClip? ProgressBarFillSound
    {
        get => _progressBarFillSound;
        set => _progressBarFillSound = value;
    }

    public Text? LevelNumberText
    {
        get => _levelNumberText;
        set => _levelNumberText = value;
    }

    /// <summary>The bar made at the last show; null while hidden.</summary>
    public SkinProgressBar? SkinIconProgressBar => _skinIconProgressBar;

    public static string TemplatePathFor(int skinIndex) =>
        string.Format(CultureInfo.InvariantCulture, SkinBarTemplatePath, skinIndex + 1);

    protected override void BeforeShow()
    {
        base.BeforeShow();
        if (_levelNumberText != null)
        {
            var finished = PlayerData.CurrentLevel - 1;
            LocalizedText.Show(_levelNumberText, () => UiTexts.Format("LEVEL {0} COMPLETED!", finished));
        }
        DestroyBar();
        var template = Resources.Load<Prefab>(TemplatePathFor(PlayerData.IndexNextSkinOpen));
        if (template is null)
            return;
        var bar = template.Instantiate(_skinProgressBarIconParent != null ? _skinProgressBarIconParent.Transform : Transform);
        _skinIconProgressBar = bar.GetComponentInChildren<SkinProgressBar>(includeInactive: true);
        if (_skinIconProgressBar == null)
        {
            Log.Error($"FinishedLevelInfoUIGroup: the template \"{template.Name}\" has no skin progress bar.", this);
            EngineObject.Destroy(bar);
        }
    }

    protected override void AfterShow()
    {
        base.AfterShow();
        _confettParticles?.SetActive(true);
    }

    protected override void AfterHide()
    {
        base.AfterHide();
        _confettParticles?.SetActive(false);
        _vacuumCleanerIconParent?.SetActive(false);
        DestroyBar();
    }

    protected override void Reset()
    {
    }

    public void ShowVacuumCleanerIcon() => _vacuumCleanerIconParent?.SetActive(true);

    /// <summary>Fills the skin bar with its sounds; a full bar then pulses; a short pause ends every fill.</summary>
    public IEnumerator FillSkinProgressBar(float targetPercent, float startValue)
    {
        if (!(startValue >= SkinProgressBar.ProgressBarFastFillValue && targetPercent == 1f))
            PlaySound(_progressBarFillSound);
        var bar = _skinIconProgressBar;
        if (bar != null)
            yield return bar.FillToPercent(targetPercent, startValue, -1f);
        if (targetPercent == 1f)
        {
            PlaySound(_progressBarFullSound);
            if (bar != null && !bar.IsDestroyed)
                yield return bar.ShowFullFill();
        }
        yield return WaitForSeconds.Of(PauseAfterFill);
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
            AudioController.PlaySound(clip, StreamGroup.FX, SoundVolume, false);
    }

    private void DestroyBar()
    {
        if (_skinIconProgressBar != null)
            EngineObject.Destroy(RootOf(_skinIconProgressBar));
        _skinIconProgressBar = null;
    }

    // The template's root may hold the bar on a child; destroy the whole instance.
    private GameObject RootOf(SkinProgressBar bar)
    {
        var t = bar.Transform;
        var parent = _skinProgressBarIconParent != null ? _skinProgressBarIconParent.Transform : Transform;
        while (t.Parent is not null && !ReferenceEquals(t.Parent, parent))
            t = t.Parent;
        return t.GameObject;
    }
}
