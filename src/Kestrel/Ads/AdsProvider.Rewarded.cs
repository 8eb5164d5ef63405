/*
 * Keeps one rewarded video loaded and answers each show request with whether a reward was earned.
 * Network events drive it: a load sets the ready flag, while a failure, an expiry or the end of a
 * video leads to another request. ShowRV registers the caller on RVClosed and starts the video;
 * the reward event only sets a flag, which is handed to the caller when the video closes. The
 * ready and showing flags are shared with the class's Update, which raises availability changes
 * and refetches after a long gap.
 */
using System.Collections;
using Engine;

namespace Kestrel;

// Rewarded videos: loading and retrying, showing one on request, and telling the caller whether it paid out.
public partial class AdsProvider
{
    private void InitRewardedVideo(AdMediationSdk sdk)
    {
        // Handlers go on before the first request, so its result can't be missed.
        SubscribeRewardedVideo(sdk);
        RequestRewardedVideo();
    }

    private void SubscribeRewardedVideo(AdMediationSdk sdk)
    {
        sdk.RewardedFailedToLoad += OnRewardedFailedToLoad;
        sdk.RewardedExpired += OnRewardedExpired;
        sdk.RewardedFailedToPlay += OnRewardedFailedToPlay;
        sdk.RewardedShown += OnRewardedShown;
        sdk.RewardedClosed += OnRewardedClosed;
        sdk.RewardedReceivedReward += OnRewardedReceivedReward;
        sdk.RewardedLoaded += OnRewardedLoaded;
        sdk.RewardedClicked += OnRewardedClicked;
    }

    /// <summary>
    /// Must mirror the subscriptions one for one, or a destroyed provider would still be called.
    /// </summary>
    private void UnsubscribeRewardedVideo(AdMediationSdk sdk)
    {
        sdk.RewardedFailedToLoad -= OnRewardedFailedToLoad;
        sdk.RewardedExpired -= OnRewardedExpired;
        sdk.RewardedFailedToPlay -= OnRewardedFailedToPlay;
        sdk.RewardedShown -= OnRewardedShown;
        sdk.RewardedClosed -= OnRewardedClosed;
        sdk.RewardedReceivedReward -= OnRewardedReceivedReward;
        sdk.RewardedLoaded -= OnRewardedLoaded;
        sdk.RewardedClicked -= OnRewardedClicked;
    }

    private void OnRewardedFailedToLoad(string adUnitId, string errorCode) => StartCoroutine(RewardedRetry(errorCode));

    private void OnRewardedExpired(string adUnitId)
    {
        Log.Info("RV Expired", this);
        _rvIsReady = false;
        RequestRewardedVideo();
    }

    private void OnRewardedFailedToPlay(string adUnitId, string error)
    {
        Log.Error("RV Failed To Play, error code: " + error, this);
        // Cleared before the listeners run, so one that calls ShowRV again is not turned away as
        // if a video were still playing.
        _rewardedShowing = false;
        _rvIsReady = false;
        InvokeRVClosed(false);
        RequestRewardedVideo();
    }

    private void OnRewardedShown(string adUnitId)
    {
        OnAdsOpened();
        Send("rewarded_video_shown");
    }

    private void OnRewardedClosed(string adUnitId)
    {
        // Game time is restored before the caller hears the result, so its reaction runs at normal
        // speed.
        _rewardedShowing = false;
        OnAdsClosed();
        OnRVClose();
    }

    private void OnRewardedReceivedReward(string adUnitId) => _rewardReceived = true;

    private void OnRewardedLoaded(string adUnitId)
    {
        _rvIsReady = true;
        _rvBackoffTimer.Reset();
    }

    private void OnRewardedClicked(string adUnitId) => Send("rewarded_video_clicked");

    private void RequestRewardedVideo()
    {
        // Offline, the request time stays unchanged and nothing is sent; the connectivity handler
        // requests again once the network returns.
        if (!InternetChecker.InternetAvailable)
            return;
        _lastRVRequestTime = Time.RealTimeSinceStartup;
        Sdk?.RequestRewardedVideo(_settings.RVAdUnitID);
    }

    private IEnumerator RewardedRetry(string errorCode)
    {
        Log.Info("RV Failed To Load, error code: " + errorCode, this);
        _rvIsReady = false;
        // One wait runs at a time: a failure arriving during it ends here and does not lengthen
        // the delay.
        if (_rvFailedToLoadCoroutineIsRunning)
            yield break;
        _rvFailedToLoadCoroutineIsRunning = true;
        yield return new WaitForSeconds(_rvBackoffTimer.GetSecondsAndIncrease());
        _rvFailedToLoadCoroutineIsRunning = false;
        // A video may have loaded during the wait, so the network is asked again first.
        if (Sdk is { } sdk && !sdk.HasRewardedVideo(_settings.RVAdUnitID))
            RequestRewardedVideo();
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onClosed"/> is called once, with whether the reward was earned. While a
    /// video plays, a further request is answered false on its own and the video on screen keeps its caller.
    /// </summary>
    public void ShowRV(string placement, Action<bool>? onClosed, string? rewardType, int? rewardAmount = null)
    {
        if (_rewardedShowing)
        {
            // Raising RVClosed here would end the first caller's video for it and leave its reward unheard.
            var alreadyWaiting = onClosed is not null && RVClosed?.GetInvocationList().Contains(onClosed) == true;
            // A caller already registered gets its answer when the current video closes; a false
            // now would be a second one.
            if (!alreadyWaiting)
                onClosed?.Invoke(false);
            SendRVButtonClick(placement, available: false, rewardType, rewardAmount);
            return;
        }
        if (onClosed is not null)
        {
            // Removing before adding leaves a repeated callback registered once, so it is called
            // once.
            RVClosed -= onClosed;
            RVClosed += onClosed;
        }
        _rewardReceived = false;
        var available = false;
        if (_isInitialized && InternetChecker.InternetAvailable && Sdk is { } sdk)
        {
            if (sdk.HasRewardedVideo(_settings.RVAdUnitID))
            {
                available = true;
                // Set before the show call, so a failure reported from inside that call can still
                // clear it.
                _rewardedShowing = true;
                sdk.ShowRewardedVideo(_settings.RVAdUnitID);
            }
            else
            {
                InvokeRVClosed(false);
            }
            // The video is now used up, or the flag was stale; either way RVAvailable stays false
            // until the next load.
            _rvIsReady = false;
        }
        else
        {
            InvokeRVClosed(false);
        }

        SendRVButtonClick(placement, available, rewardType, rewardAmount);
    }

    private void SendRVButtonClick(string placement, bool available, string? rewardType, int? rewardAmount)
    {
        // The parameter set is reused, so without clearing, an earlier click's optional reward
        // fields would be sent again.
        var payload = _rvClickParameters.Clear()
            .Set("placement", placement)
            .Set("rv_was_available", available ? "True" : "False");
        if (rewardType is not null)
            payload.Set("reward_type", rewardType);
        if (rewardAmount.HasValue)
            payload.Set("reward_amount", rewardAmount.Value);
        Analytics?.Send("rv_button_click", payload);
    }

    private void InvokeRVClosed(bool reward)
    {
        var listeners = RVClosed;
        // The list is emptied before it is invoked: a listener that calls ShowRV registers for the
        // next video, and that registration survives.
        RVClosed = null;
        listeners?.Invoke(reward);
    }

    private void OnRVClose()
    {
        Send(_rewardReceived ? "rewarded_video_closed_reward" : "rewarded_video_closed_no_reward");
        ResetInterPatternAvailability();
        InvokeRVClosed(_rewardReceived);
        RequestRewardedVideo();
    }
}
