namespace Kestrel;

/// <summary>
/// Draws what the ad network shows: full-screen ads over the game and the banner. The network keeps the state and
/// the timing; a presenter only draws it and forwards the player's presses (<see cref="FullScreenAd.Close"/>,
/// <see cref="FullScreenAd.Click"/>). Without a presenter (headless runs) ads still open, count down and close
/// through the same calls.
/// </summary>
public interface IAdScreenPresenter
{
    void ShowFullScreen(FullScreenAd ad);

    void HideFullScreen(FullScreenAd ad);

    /// <summary>The banner was created, loaded, shown or hidden.</summary>
    void BannerChanged(BannerAd banner);
}
