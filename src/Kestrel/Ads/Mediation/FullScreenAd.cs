namespace Kestrel;

/// <summary>The two full-screen formats.</summary>
public enum FullScreenAdKind
{
    Interstitial = 0,
    Rewarded = 1,
}

/// <summary>
/// One open full-screen ad. The ad network advances it in real time (the game's time scale is 0 while it is open);
/// the ad screen draws it and forwards the player's close and click. An interstitial can be closed once its close
/// delay has passed; a rewarded video can be closed at any time but earns its reward only when watched to the end.
/// </summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(FullScreenAdKind kind, string adUnitId, float closeDelaySeconds, float durationSeconds)
    {
        Kind = kind;
        AdUnitId = adUnitId;
        CloseDelaySeconds = closeDelaySeconds;
        DurationSeconds = durationSeconds;
    }

    public FullScreenAdKind Kind { get; }

    public string AdUnitId { get; }

    /// <summary>Interstitial: seconds before the close button appears.</summary>
    public float CloseDelaySeconds { get; }

    /// <summary>Rewarded: seconds to watch to earn the reward.</summary>
    public float DurationSeconds { get; }

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float SecondsShown { get; private set; }

    public bool IsOpen { get; private set; } = true;

    /// <summary>Rewarded: the reward was earned (the video ran to its end).</summary>
    public bool RewardEarned { get; private set; }

    public bool CanClose => IsOpen && (Kind == FullScreenAdKind.Rewarded || SecondsShown >= CloseDelaySeconds);

    /// <summary>Seconds until the close button appears (interstitial) or until the reward is earned (rewarded); 0 when done.</summary>
    public float SecondsRemaining => Kind == FullScreenAdKind.Interstitial
        ? MathF.Max(0f, CloseDelaySeconds - SecondsShown)
        : MathF.Max(0f, DurationSeconds - SecondsShown);

    internal event Action<FullScreenAd>? CloseRequested;

    internal event Action<FullScreenAd>? Clicked;

    internal event Action<FullScreenAd>? RewardReached;

    /// <summary>The player pressed close; ignored while the close button is not offered.</summary>
    public bool Close()
    {
        if (!CanClose)
            return false;
        IsOpen = false;
        CloseRequested?.Invoke(this);
        return true;
    }

    /// <summary>The player clicked the advert itself.</summary>
    public void Click()
    {
        if (IsOpen)
            Clicked?.Invoke(this);
    }

    internal void Advance(float realSeconds)
    {
        if (!IsOpen)
            return;
        SecondsShown += realSeconds;
        if (Kind == FullScreenAdKind.Rewarded && !RewardEarned && SecondsShown >= DurationSeconds)
        {
            RewardEarned = true;
            RewardReached?.Invoke(this);
        }
    }
}
