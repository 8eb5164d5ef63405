namespace Engine;

/// <summary>
/// The game's shared pseudo-random generator (xorshift128). The same seed always gives the same draws, on every
/// machine, so a generated level can be rebuilt from its number.
/// </summary>
public static class SharedRandom
{
    // Every draw reads and writes the state, so it stays in plain fields rather than in the world; each fresh
    // engine world reseeds it when it is created.
    private static uint _x, _y, _z, _w;

    // A fixed start; every engine world reseeds from its own clock when it is created.
    static SharedRandom() => InitState(1);

    /// <summary>
    /// Where <see cref="ReseedFromTicks"/> takes its seed: by default the engine clock's
    /// <see cref="IClock.SeedTicks"/> (the system's millisecond ticks in a windowed run, the fixed-step clock's own
    /// time in a headless run or a test, which keeps those deterministic). It belongs to the engine world, so a fresh
    /// world has the default again.
    /// </summary>
    public static Func<int> SeedSource
    {
        get => Seeds.Source;
        set => Seeds.Source = value;
    }

    private static SeedSetting Seeds => EngineLoop.Current.GetOrCreate(static () => new SeedSetting());

    private static int ClockTicks() => EngineLoop.Current.Clock.SeedTicks;

    private sealed class SeedSetting
    {
        public Func<int> Source = ClockTicks;
    }

    /// <summary>Seeds the generator; equal seeds give equal sequences.</summary>
    public static void InitState(int seed)
    {
        // Spread the seed over the state with a linear congruential step so small seeds differ quickly.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
        if ((_x | _y | _z | _w) == 0)
            _w = 1;
    }

    /// <summary>Reseeds from <see cref="SeedSource"/>.</summary>
    public static void ReseedFromTicks() => InitState(SeedSource());

    /// <summary>Next raw 32-bit draw.</summary>
    public static uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
            return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A uniform float in [min, max] (both ends included).</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A random point inside the unit circle.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.PI * 2f);
            var radius = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
