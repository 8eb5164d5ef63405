using Engine;
using Kestrel;

namespace App.Gallery;

/// <summary>
/// The settings window over the room with the cross-promotion widget in its slot, fed the way the game feeds it:
/// the downloader fetches the configuration named by the settings file ("network" / "CrossPromoConfigUrl"), caches
/// the video in the data folder and the widget plays it ("--promo-preview"). With no address set the window shows
/// without the widget, and the log says why.
/// </summary>
internal static class PromoPreview
{
    public static CrossPromo Build()
    {
        ScreenPreview.Build("settings");
        var remote = new GameObject("Remote Config").AddComponent<BaseRemoteConfigProvider>();
        remote.Init();
        CrossPromoDownloader.Create(KestrelSettings.Current.Section<CrossPromoSettings>(CrossPromoSettings.SectionName), remote);

        var slot = SceneManager.FindObjectsOfType<SettingsScreenWindow>(includeInactive: true)[0].CrossPromoSlot!;
        var promo = CrossPromo.Create(slot.GameObject, slot.SizeDelta);
        promo.Show();
        Log.Info("PromoPreview: the settings window is up with the cross-promotion widget in its slot.");
        return promo;
    }
}
