using App.Scenes;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

namespace App.Gallery;

/// <summary>
/// The settings window over the room with the cross-promotion widget in its slot, fed the way the game feeds it:
/// the downloader fetches the configuration named by the settings file ("network" / "CrossPromoConfigUrl"), caches
/// the video in the data folder and the widget plays it ("--promo-preview"). With no address set it shows the
/// window without the widget, and the log says why.
/// </summary>
public static class PromoPreview
{
    public static CrossPromo Build()
    {
        if (!StorageModule.IsInitialized)
            StorageModule.Initialize();
        RoomBuilder.Build();
        var ui = GameUiBuilder.Build();
        // Every screen registered, as the states do, so only the home screen's groups show behind the window.
        var screens = HUDScreenManager.Instance;
        screens.RegisterHUDScreen(ui.CreateHomeScreen(), true);
        screens.RegisterHUDScreen(ui.CreateGameplayScreen());
        screens.RegisterHUDScreen(ui.CreateFinishLevelScreen());
        screens.RegisterHUDScreen(ui.CreateRollCarpetScreen());
        WindowsManager.Instance.RegisterWindow(ui.LoseWindow);

        var remote = new GameObject("Remote Config").AddComponent<BaseRemoteConfigProvider>();
        remote.Init();
        var settings = KestrelSettings.Current.Section<CrossPromoSettings>(CrossPromoSettings.SectionName);
        CrossPromoDownloader.Create(settings, remote);

        var window = ui.SettingsWindow;
        var slot = window.CrossPromoSlot!;
        var promo = CrossPromo.Create(slot.GameObject, slot.SizeDelta);
        screens.ShowScreen<HomeScreen>();
        WindowsManager.Instance.ShowWindow<SettingsScreenWindow>();
        promo.Show();
        Log.Info("PromoPreview: the settings window is up with the cross-promotion widget in its slot.");
        return promo;
    }
}
