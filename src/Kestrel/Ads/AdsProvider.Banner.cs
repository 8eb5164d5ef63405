/*
 * Requests the 320 by 50 banner at initialisation and again when connectivity returns, doing
 * nothing without a mediation manager.
 */
namespace Kestrel;

// The bottom banner.
public partial class AdsProvider
{
    private void InitBanner()
    {
        if (!_settings.BannerDisabled)
            Sdk?.RequestBanner(_settings.BannerAdUnitID, BannerPosition.BottomCenter, 320, 50);
    }

    public void ShowBanner() => Sdk?.ShowBanner(_settings.BannerAdUnitID);

    public void HideBanner() => Sdk?.HideBanner(_settings.BannerAdUnitID);
}
