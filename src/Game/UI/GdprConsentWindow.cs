using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// The data-protection consent dialog. Where consent applies it offers itself once the start-up's zone check has
/// completed; either answer records the three consents, marks the dialog as shown and closes it.
/// </summary>
public sealed class GdprConsentWindow : WindowBase
{
    private bool _showAtStart = true;
    private Button? _acceptButton;
    private Button? _rejectButton;
    private ServiceProvider? _subscribedProvider;

    /// <summary>Whether the window offers itself at start-up.</summary>
    public bool ShowAtStart
    {
        get => _showAtStart;
        set => _showAtStart = value;
    }

    public Button? AcceptButton
    {
        get => _acceptButton;
        set => _acceptButton = value;
    }

    public Button? RejectButton
    {
        get => _rejectButton;
        set => _rejectButton = value;
    }

    /// <summary>Shows the dialog when the service provider says the player has not answered it yet.</summary>
    public static void ShowWindowIfNeeded()
    {
        var provider = Provider();
        if (provider is null || !provider.NeedShowGdprConsentDialogOnStartup)
            return;
        GameAnalytics.SendEvent("gdpr_window_shown");
        WindowsManager.Instance.ShowWindow<GdprConsentWindow>();
    }

    protected override void OnInitialize(bool visibleOnStart)
    {
        base.OnInitialize(visibleOnStart);
        _acceptButton?.OnClick.AddListener(AcceptGdpr);
        _rejectButton?.OnClick.AddListener(RejectGdpr);
        var provider = Provider();
        if (!_showAtStart || provider is null || !provider.GdprConsentEnabled)
            return;
        if (provider.GdprRequestCompleted)
        {
            ShowWindowIfNeeded();
            return;
        }
        _subscribedProvider = provider;
        provider.GdprRequestCompletedEvent += ShowWindowIfNeeded;
    }

    protected override void OnDestroy()
    {
        if (_subscribedProvider is not null)
            _subscribedProvider.GdprRequestCompletedEvent -= ShowWindowIfNeeded;
        _subscribedProvider = null;
        base.OnDestroy();
    }

    public void AcceptGdpr()
    {
        StorageModule.SetValue(ServiceProvider.GdprConsentDialogWasShownOnStartupKey, true);
        SetConsents(true);
        GameAnalytics.SendEvent("gdpr_window", new Dictionary<string, object> { ["accepted"] = true });
        WindowsManager.Instance.HideWindow(this);
    }

    public void RejectGdpr()
    {
        // Collection is opened just long enough to record the refusal itself.
        CloudAnalytics.SetAnalyticsCollectionEnabled(true);
        GameAnalytics.SendEvent("gdpr_window", new Dictionary<string, object> { ["accepted"] = false });
        CloudAnalytics.SetAnalyticsCollectionEnabled(false);
        StorageModule.SetValue(ServiceProvider.GdprConsentDialogWasShownOnStartupKey, true);
        SetConsents(false);
        WindowsManager.Instance.HideWindow(this);
    }

    protected override void Reset()
    {
    }

    private static void SetConsents(bool granted)
    {
        if (Provider() is not { } provider)
        {
            Log.Warning("GdprConsentWindow: no service provider; the consent answer is stored but applied to no service.");
            return;
        }
        provider.GdprAnalyticsConsentGranted = granted;
        provider.GdprPersonalizedAdsConsentGranted = granted;
        provider.GdprAttributionConsentGranted = granted;
    }

    private static ServiceProvider? Provider() => ServiceProvider.HasInstance ? ServiceProvider.Instance : null;
}
