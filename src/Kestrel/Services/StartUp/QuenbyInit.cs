using Engine;

namespace Kestrel;

/// <summary>
/// Initialises the publisher SDK once per installation with the running activity, guarded by the engine setting
/// "isQuenbySdkInit"; the object then survives scene changes.
/// </summary>
internal class QuenbyInit : Behaviour
{
    public const string InitializedSettingKey = "isQuenbySdkInit";

    /// <summary>A platform object that is never assigned; while it is null the SDK may be initialised.</summary>
    public object? testobj;

    /// <summary>The running activity once obtained.</summary>
    public object? playerActivityContext;

    protected override void Awake()
    {
        if (AwakeStaticAttribute.IsEditor)
            return;
        if (testobj is null && EngineSettings.GetInt(InitializedSettingKey, 0) == 0)
            InitializeSdk();
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    private void InitializeSdk()
    {
        var bridge = PlatformBridge.Current;
        // Handles are released on every path; an exception still reaches the caller and the marker stays unset,
        // so the next start tries again.
        using (var player = bridge.FindClass(IPlatformBridge.PlayerClassName))
            playerActivityContext = player.GetStatic("currentActivity");
        Log.Info("found the context here", this);
        Log.Info("started init", this);
        using (var sdk = bridge.FindClass(QuenbyInitDesktopBridge.PublisherSdkClassName))
            sdk.CallStatic("initialize", playerActivityContext);
        EngineSettings.SetInt(InitializedSettingKey, 1);
    }
}
