/*
 * Gives configuration keys, event names and save names a single spelling, so the code that writes
 * a name and the code that looks it up agree. The values are compile-time constants: another
 * assembly copies the text when it is built, so it must be rebuilt after a change here. Changing a
 * value does not rename anything already configured or stored under the old text.
 */
namespace Kestrel;

/// <summary>Key and event names shared across the framework.</summary>
public static class GlobalConstants
{
    public const string CurrentLvl = "CurrentLvl";
    public const string SkinOpen = "SkinOpen";
    public const string RemoteConfigInterstitialPattern = "InterstitialPattern";
    /// <summary>
    /// The leading underscore is part of the key.
    /// </summary>
    public const string RemoteConfigMinInterDelay = "_minInterDelay";
    public const string RemoteConfigPromoPattern = "PromoPattern";
    /// <summary>
    /// The key text is shorter than the constant's name suggests;
    /// NetworkSettings.CrossPromoConfigUrl documents itself as the default for this same text.
    /// </summary>
    public const string RemoteConfigPromoURL = "ConfigPromoURL";
    public const string RemoteConfigPromoChangeTimer = "PromoChangeTimer";
    public const string RemoteConfigPromoEnabled = "PromoEnabled";
    public const string RateUsReward = "Rateus_bonus";
    public const string CloudSaveFileName = "CloudSaveDefaultSlot";
    public const string LocalSaveFilePath = "LocalSave.es3";
    public const string CloudSaveModificationDate = "CloudSaveModificationDate";
    public const string RVButtonClick = "rv_button_click";
    public const string RewardedVideoShown = "rewarded_video_shown";
    public const string RewardedVideoClosedReward = "rewarded_video_closed_reward";
    public const string RewardedVideoClosedNoReward = "rewarded_video_closed_no_reward";
    public const string RewardedVideoClicked = "rewarded_video_clicked";
    public const string InterRequestedToBeShown = "interstitial_requested_to_be_shown";
    public const string InterstitialShown = "interstitial_shown";
    public const string InterstitialClicked = "interstitial_clicked";
    public const string InterstitialDismissed = "interstitial_dismissed";
    public const string RemoteConfigFetchComplete = "remote_config_fetch_complete";
    public const string RemoteConfigSuccessfulFetch = "remote_config_successful_fetch";
    public const string FirstOpenForAB = "first_open_for_ab";
    public const string CustomFirstOpenTime = "custom_first_open_time";
}
