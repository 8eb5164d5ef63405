namespace Engine;

/// <summary>
/// Haptic impact pulses with a global switch. Desktops have no haptic device: pulses that would be played are
/// counted per kind and logged at debug level, so behaviour stays observable in tests and logs.
/// </summary>
public static class Haptics
{
    private static readonly int[] _played = new int[3];
    private static readonly string[] _lines = { "Haptics: Light impact", "Haptics: Medium impact", "Haptics: Soft impact" };

    /// <summary>Global on/off; pulses requested while off are dropped and not counted.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Whether the device can play pulses: asks <see cref="SupportQuery"/> (never on the desktop).</summary>
    public static bool IsSupported => SupportQuery();

    /// <summary>The device's support query. A desktop has no haptic device; platform layers and tests replace it.</summary>
    public static Func<bool> SupportQuery { get; set; } = static () => false;

    public static void LightImpact() => Play(HapticPulse.Light);

    public static void MediumImpact() => Play(HapticPulse.Medium);

    public static void SoftImpact() => Play(HapticPulse.Soft);

    public static void Play(HapticPulse pulse)
    {
        if (!Enabled)
            return;
        var index = (int)pulse;
        if ((uint)index >= (uint)_played.Length)
            return;
        _played[index]++;
        Log.Debug(_lines[index]);
    }

    /// <summary>Pulses of a kind played since start or the last <see cref="ResetCounts"/>.</summary>
    public static int Count(HapticPulse pulse) => (uint)pulse < (uint)_played.Length ? _played[(int)pulse] : 0;

    public static int TotalCount => _played[0] + _played[1] + _played[2];

    public static void ResetCounts() => Array.Clear(_played);
}
