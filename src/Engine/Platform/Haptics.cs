namespace Engine;

/// <summary>
/// Haptic impact pulses with a global switch. Desktops have no haptic device: pulses that would be played are
/// counted per kind and logged at debug level, so behaviour stays observable in tests and logs. The switch, the
/// support query and the counts belong to the engine world: a fresh world starts on, unsupported and at zero.
/// </summary>
public static class Haptics
{
    private static readonly string[] _lines = { "Haptics: Light impact", "Haptics: Medium impact", "Haptics: Soft impact" };

    /// <summary>Global on/off; pulses requested while off are dropped and not counted.</summary>
    public static bool Enabled
    {
        get => State.Enabled;
        set => State.Enabled = value;
    }

    /// <summary>Whether the device can play pulses: asks <see cref="SupportQuery"/> (never on the desktop).</summary>
    public static bool IsSupported => SupportQuery();

    /// <summary>The device's support query. A desktop has no haptic device; platform layers and tests replace it.</summary>
    public static Func<bool> SupportQuery
    {
        get => State.SupportQuery;
        set => State.SupportQuery = value;
    }

    public static void LightImpact() => Play(HapticPulse.Light);

    public static void MediumImpact() => Play(HapticPulse.Medium);

    public static void SoftImpact() => Play(HapticPulse.Soft);

    public static void Play(HapticPulse pulse)
    {
        var state = State;
        if (!state.Enabled)
            return;
        var index = (int)pulse;
        if ((uint)index >= (uint)state.Played.Length)
            return;
        state.Played[index]++;
        Log.Debug(_lines[index]);
    }

    /// <summary>Pulses of a kind played in this engine world since it started or the last <see cref="ResetCounts"/>.</summary>
    public static int Count(HapticPulse pulse)
    {
        var played = State.Played;
        return (uint)pulse < (uint)played.Length ? played[(int)pulse] : 0;
    }

    public static int TotalCount
    {
        get
        {
            var played = State.Played;
            return played[0] + played[1] + played[2];
        }
    }

    public static void ResetCounts() => Array.Clear(State.Played);

    private static WorldHaptics State => EngineLoop.Current.GetOrCreate(static () => new WorldHaptics());

    private sealed class WorldHaptics
    {
        public readonly int[] Played = new int[3];
        public bool Enabled = true;
        public Func<bool> SupportQuery = static () => false;
    }
}
