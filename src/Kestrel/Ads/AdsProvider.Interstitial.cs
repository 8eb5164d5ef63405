/*
 * InitInter attaches the handlers and then requests the first ad; a load failure, an expiry or a
 * dismissal leads to the next request. ShowInter shows an ad only when the delay since
 * _lastShowTime has passed and _interSkipsLeft has run down to zero, and a call refused after
 * initialisation counts one skip down. Closing an ad takes the next count from the pattern and
 * restarts the delay. Rewarded videos share that reset, so closing one also holds interstitials
 * back.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Kestrel;

// Interstitials: loading and retrying, the skip pattern and minimum delay that ration them, showing one.
public partial class AdsProvider
{
    /// <summary>
    /// Reads the skip pattern: a piece that does not parse is skipped with a log line, and so is one outside
    /// 0..<see cref="MaxInterSkips"/> (also reported as non-fatal); with fewer than two pieces left, or more than
    /// <see cref="RemoteValue.MaxListLength"/> in all, the current pattern stays.
    /// </summary>
    internal void ParseInterPattern(string? pattern)
    {
        var values = new List<int>();
        if (pattern is not null)
        {
            var pieces = pattern.Split(';');
            if (pieces.Length > RemoteValue.MaxListLength)
            {
                RemoteValue.ReportRefused(nameof(AdsProvider), InterstitialPatternKey, pattern, $"holds more than {RemoteValue.MaxListLength} entries", "the current pattern", this);
                return;
            }
            foreach (var piece in pieces)
            {
                // An integer out of range fails here but parses on the second try, which tells the
                // two reports apart: 0;2000;3 reports 2000 and leaves 0 and 3, while an x in its
                // place is only logged.
                if (RemoteValue.TryParseInt(piece, 0, MaxInterSkips, out var value, out var problem))
                    values.Add(value);
                else if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    RemoteValue.ReportRefused(nameof(AdsProvider), InterstitialPatternKey, pattern, $"has an entry {piece.Trim()} that {problem}", "the pattern without it", this);
                else
                    Log.Error("Was not able to parse InterstitialPattern value", this);
            }
        }
        // With a single entry ResetInterPatternAvailability would index past the end, since it
        // wraps to index 1.
        if (values.Count < 2)
            return;
        // Runs again when a pending remote fetch completes, so the fetched pattern starts from its
        // first entry.
        _frequencies = values;
        _frequenciesIndex = 0;
        _interSkipsLeft = values[0];
    }

    private void InitInter(AdMediationSdk sdk)
    {
        SubscribeInterstitial(sdk);
        sdk.RequestInterstitial(_settings.InterAdUnitID);
    }

    private void SubscribeInterstitial(AdMediationSdk sdk)
    {
        sdk.InterstitialFailed += OnInterstitialFailed;
        sdk.InterstitialExpired += OnInterstitialExpired;
        sdk.InterstitialShown += OnInterstitialShown;
        sdk.InterstitialDismissed += OnInterstitialDismissed;
        sdk.InterstitialClicked += OnInterstitialClicked;
        sdk.InterstitialLoaded += OnInterstitialLoaded;
    }

    private void UnsubscribeInterstitial(AdMediationSdk sdk)
    {
        sdk.InterstitialFailed -= OnInterstitialFailed;
        sdk.InterstitialExpired -= OnInterstitialExpired;
        sdk.InterstitialShown -= OnInterstitialShown;
        sdk.InterstitialDismissed -= OnInterstitialDismissed;
        sdk.InterstitialClicked -= OnInterstitialClicked;
        sdk.InterstitialLoaded -= OnInterstitialLoaded;
    }

    private void OnInterstitialFailed(string adUnitId, string errorCode) => StartCoroutine(InterstitialRetry(errorCode));

    private void OnInterstitialExpired(string adUnitId)
    {
        Log.Info("Interstitial Expired", this);
        RequestInterstitialAd();
    }

    private void OnInterstitialShown(string adUnitId)
    {
        OnAdsOpened();
        Send("interstitial_shown");
    }

    private void OnInterstitialDismissed(string adUnitId)
    {
        OnAdsClosed();
        OnInterClosed();
    }

    private void OnInterstitialClicked(string adUnitId) => Send("interstitial_clicked");

    private void OnInterstitialLoaded(string adUnitId) => _interBackoffTimer.Reset();

    private void RequestInterstitialAd()
    {
        if (InternetChecker.InternetAvailable)
            Sdk?.RequestInterstitial(_settings.InterAdUnitID);
    }

    private IEnumerator InterstitialRetry(string errorCode)
    {
        Log.Info("Interstitial Failed To Load, error code: " + errorCode, this);
        yield return new WaitForSeconds(_interBackoffTimer.GetSecondsAndIncrease());
        // Another path, such as the return of connectivity, may have loaded an ad during the wait.
        if (Sdk is { } sdk && !sdk.IsInterstitialReady(_settings.InterAdUnitID))
            RequestInterstitialAd();
    }

    /// <summary>Shows an interstitial when the pattern and the delay allow and one is loaded; returns whether one is shown.</summary>
    public bool ShowInter()
    {
        if (!_isInitialized)
            return false;
        if (Time.GameTime > _lastShowTime + _minInterDelay && _interSkipsLeft <= 0 && InternetChecker.InternetAvailable)
        {
            if (Sdk is { } sdk && sdk.IsInterstitialReady(_settings.InterAdUnitID))
            {
                Send("interstitial_requested_to_be_shown");
                sdk.ShowInterstitial(_settings.InterAdUnitID);
                return true;
            }
            RequestInterstitialAd();
        }
        // Refusals for the delay, connectivity or an unloaded ad are counted too, so the value can
        // fall below zero.
        _interSkipsLeft--;
        return false;
    }

    /// <summary>
    /// Leaves out initialisation, connectivity and whether an ad is loaded, and spends no skip, so
    /// ShowInter may still return false after this is true.
    /// </summary>
    public bool InterIsPatternAvailable() => Time.GameTime > _lastShowTime + _minInterDelay && _interSkipsLeft <= 0;

    /// <summary>
    /// Moves to the next entry only when the current count is used up; otherwise, as after a
    /// rewarded video closed mid-count, the same entry starts again. The first entry serves once
    /// and the rest repeat: 0;2;5 gives 0, 2, 5, 2, 5.
    /// </summary>
    private void ResetInterPatternAvailability()
    {
        _lastShowTime = Time.GameTime;
        if (_interSkipsLeft <= 0)
        {
            _frequenciesIndex++;
            if (_frequenciesIndex >= _frequencies.Count)
                _frequenciesIndex = 1;
        }
        _interSkipsLeft = _frequencies[_frequenciesIndex];
    }

    private void OnInterClosed()
    {
        Send("interstitial_dismissed");
        // Reset before InterClosed is raised, so its listeners see the new skip count and delay.
        ResetInterPatternAvailability();
        InterClosed?.Invoke();
        RequestInterstitialAd();
    }
}
