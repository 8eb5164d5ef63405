using System.Globalization;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// Shown after a stage of a carpet is cleaned: a congratulation line (never the same twice in a row) and confetti.
/// It requests an interstitial as it starts to show or to hide, as the remote configuration says, and calls its
/// owner back once it has closed.
/// </summary>
public sealed class StageCompleteWindow : WindowBase<StageCompleteWindowProperties>
{
    public const string InterShowBeforeKey = "inter_show_before";
    public const string InterShowBeforeDefault = "1";

    private Text? _resultTextField;
    private string[] _resultTexts = { "Great job!" };
    private GameObject? _confettiParticles;
    private Action? _closeCallback;
    private int _previousIndex = -1;

    public Text? ResultTextField
    {
        get => _resultTextField;
        set => _resultTextField = value;
    }

    /// <summary>The congratulation lines; must not be empty.</summary>
    public string[] ResultTexts
    {
        get => _resultTexts;
        set => _resultTexts = value ?? Array.Empty<string>();
    }

    public GameObject? ConfettiParticles
    {
        get => _confettiParticles;
        set => _confettiParticles = value;
    }

    /// <summary>Index of the line shown last; −1 before the first show.</summary>
    public int PreviousIndex => _previousIndex;

    /// <summary>The remote "inter_show_before" as an integer: 0 when it is not one.</summary>
    public static int InterShowBefore()
    {
        var text = ServiceProvider.RemoteConfig is { } remote ? remote.GetParameter(InterShowBeforeKey) : InterShowBeforeDefault;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        ServiceProvider.RemoteConfig?.AddDefaultParameter(InterShowBeforeKey, InterShowBeforeDefault);
    }

    protected override void SetProperties(StageCompleteWindowProperties props)
    {
        base.SetProperties(props);
        _closeCallback = props.WindowCloseCallback;
        var n = _resultTexts.Length;
        if (n == 0)
        {
            Log.Error("StageCompleteWindow: no congratulation lines are set.", this);
            return;
        }
        var i = SharedRandom.Range(0, n);
        if (i == _previousIndex)
            i = (i + 1) % n;
        _previousIndex = i;
        if (_resultTextField != null)
            LocalizedText.Show(_resultTextField, _resultTexts[i]);
    }

    protected override void BeforeShow()
    {
        base.BeforeShow();
        if (InterShowBefore() == 1)
            RequestInterstitial();
    }

    protected override void AfterShow()
    {
        base.AfterShow();
        _confettiParticles?.SetActive(true);
    }

    protected override void BeforeHide()
    {
        base.BeforeHide();
        if (InterShowBefore() != 1)
            RequestInterstitial();
    }

    protected override void AfterHide()
    {
        base.AfterHide();
        _confettiParticles?.SetActive(false);
        _closeCallback?.Invoke();
    }

    protected override void Reset()
    {
    }

    private void RequestInterstitial()
    {
        if (ServiceProvider.Ads is { } ads)
            ads.ShowInter();
        else
            Log.Info("StageCompleteWindow: no ads service; no interstitial requested.", this);
    }
}
