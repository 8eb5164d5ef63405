using Engine;

namespace Kestrel;

/// <summary>A handle to a class of the platform's runtime; disposing releases it.</summary>
internal interface IPlatformClass : IDisposable
{
    object? GetStatic(string field);

    void CallStatic(string method, params object?[] arguments);
}

/// <summary>Reaches classes of the platform's runtime by name (on a phone, the Java side).</summary>
internal interface IPlatformBridge
{
    /// <summary>The class holding the running activity.</summary>
    const string PlayerClassName = "kestrel.engine.PlayerActivity";

    IPlatformClass FindClass(string className);
}

/// <summary>The bridge the publisher SDK set-up uses; replaceable for tests.</summary>
internal static class PlatformBridge
{
    /// <summary>Setting null restores a desktop bridge; the bridge belongs to the engine world, so a fresh world has a new desktop one.</summary>
    public static IPlatformBridge Current
    {
        get => Swap.Bridge ??= new QuenbyInitDesktopBridge();
        set => Swap.Bridge = value;
    }

    private static Swapped Swap => EngineLoop.Current.GetOrCreate(static () => new Swapped());

    private sealed class Swapped
    {
        public IPlatformBridge? Bridge;
    }
}
