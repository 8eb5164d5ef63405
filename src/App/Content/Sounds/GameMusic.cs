namespace App.Content.Sounds;

/// <summary>
/// The game's music, generated: a calm loop of soft electric keys, a marimba line, a round bass and a brushed beat
/// at 80 BPM, 24 bars (72 s). Notes are written into a ring, so what rings past the end sounds over the start and the
/// loop has no seam. Seeded, so it is the same on every run; levelled about 15 dB under the effects.
/// </summary>
internal static class GameMusic
{
    public const string Name = "Calm Loop";
    public const int SampleRate = 22050;
    public const float Bpm = 80f;
    public const int Bars = 24;

    /// <summary>The loop's peak, about 15 dB under the effects as played (−18 dBFS).</summary>
    public const float Peak = 0.126f;

    private const float Beat = 60f / Bpm;

    // Two bars a chord: Cmaj7, Am7, Fmaj7, G6 (MIDI note numbers, root first).
    private static readonly int[][] _chords =
    {
        new[] { 48, 52, 55, 59 },
        new[] { 45, 52, 55, 60 },
        new[] { 41, 52, 57, 60 },
        new[] { 43, 50, 55, 59 },
    };

    // C major pentatonic over two octaves for the marimba.
    private static readonly int[] _scale = { 72, 74, 76, 79, 81, 84, 86, 88 };

    public static float Seconds => Bars * 4 * Beat;

    /// <summary>Renders the loop (mono samples at <see cref="SampleRate"/>).</summary>
    public static float[] Render()
    {
        var ring = new float[(int)MathF.Round(Seconds * SampleRate)];
        uint seed = 0x5EED1234;
        float Random()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return seed / (float)uint.MaxValue;
        }

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = _chords[bar / 2 % _chords.Length];
            var phrase = bar / 8;
            var t0 = bar * 4 * Beat;
            // Keys: the chord at the start of each chord, a softer echo on the third beat of its second bar.
            if (bar % 2 == 0)
            {
                for (var i = 1; i < chord.Length; i++)
                    Keys(ring, t0 + i * 0.012f, Hz(chord[i]), 0.16f, 3.2f);
            }
            else
            {
                for (var i = 1; i < chord.Length; i++)
                    Keys(ring, t0 + 2 * Beat + i * 0.02f, Hz(chord[i] + 12), 0.07f, 1.8f);
            }
            // Bass on one and three.
            Bass(ring, t0, Hz(chord[0] - 12), 0.34f);
            Bass(ring, t0 + 2 * Beat, Hz(chord[0] - 12 + (bar % 2 == 1 ? 7 : 0)), 0.24f);
            // Marimba: a gentle line of eighths with rests, fuller in the middle phrase.
            var density = phrase == 1 ? 0.62f : 0.42f;
            var note = 2 + bar % 3;
            for (var e = 0; e < 8; e++)
            {
                if (Random() > density)
                    continue;
                note = Math.Clamp(note + (int)MathF.Round((Random() - 0.5f) * 4f), 0, _scale.Length - 1);
                var accent = e % 2 == 0 ? 1f : 0.7f;
                Marimba(ring, t0 + e * Beat / 2 + Random() * 0.01f, Hz(_scale[note]), 0.13f * accent);
            }
            // Brushes: a swish on two and four, soft taps on the eighths, a low thump on one.
            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 1)
                    Brush(ring, t0 + b * Beat, 0.085f, 0.22f, ref seed);
                Brush(ring, t0 + b * Beat + Beat / 2, 0.025f, 0.06f, ref seed);
            }
            Thump(ring, t0, 0.2f);
        }
        LowPass(ring, 6000f);
        var peak = 0f;
        foreach (var s in ring)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > 0)
        {
            var gain = Peak / peak;
            for (var i = 0; i < ring.Length; i++)
                ring[i] *= gain;
        }
        return ring;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A soft electric-piano note: a few decaying partials, the upper ones fading first.</summary>
    private static void Keys(float[] ring, float at, float hz, float level, float seconds)
    {
        Partial(ring, at, hz, level, seconds, 0.006f);
        Partial(ring, at, hz * 2f, level * 0.28f, seconds * 0.5f, 0.004f);
        Partial(ring, at, hz * 3f, level * 0.08f, seconds * 0.3f, 0.003f);
    }

    private static void Marimba(float[] ring, float at, float hz, float level)
    {
        Partial(ring, at, hz, level, 0.7f, 0.002f);
        Partial(ring, at, hz * 3.93f, level * 0.25f, 0.12f, 0.001f);
    }

    private static void Bass(float[] ring, float at, float hz, float level)
    {
        Partial(ring, at, hz, level, 1.4f, 0.012f);
        Partial(ring, at, hz * 2f, level * 0.2f, 0.6f, 0.01f);
    }

    private static void Thump(float[] ring, float at, float level)
    {
        // A falling sine: a soft kick.
        var n = (int)(0.25f * SampleRate);
        var start = (int)(at * SampleRate);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            phase += (55f + 60f * MathF.Exp(-t * 30f)) / SampleRate;
            ring[(start + i) % ring.Length] += level * MathF.Exp(-t * 14f) * MathF.Sin(phase * 2f * MathF.PI) * MathF.Min(1f, t / 0.003f);
        }
    }

    /// <summary>Band-limited noise with a soft attack: a brush on a snare.</summary>
    private static void Brush(float[] ring, float at, float level, float seconds, ref uint seed)
    {
        var n = (int)(seconds * SampleRate);
        var start = (int)(at * SampleRate);
        float low = 0, band = 0;
        const float f = 0.55f; // state-variable filter around 4 kHz at this rate
        for (var i = 0; i < n; i++)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var white = seed / (float)uint.MaxValue * 2f - 1f;
            var high = white - low - 0.9f * band;
            band += f * high;
            low += f * band;
            var t = (float)i / n;
            var envelope = MathF.Min(1f, t / 0.15f) * MathF.Pow(1f - t, 2f);
            ring[(start + i) % ring.Length] += level * band * envelope;
        }
    }

    /// <summary>Adds a decaying sine by rotation (two multiplies a sample), wrapping round the ring.</summary>
    private static void Partial(float[] ring, float at, float hz, float level, float seconds, float attack)
    {
        var n = (int)(seconds * 3f * SampleRate);
        var start = (int)(at * SampleRate);
        var w = 2.0 * Math.PI * hz / SampleRate;
        var decay = Math.Exp(-1.0 / (seconds * SampleRate));
        var (cr, ci) = (Math.Cos(w) * decay, Math.Sin(w) * decay);
        double re = level, im = 0;
        var attackSamples = Math.Max(1, (int)(attack * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var a = i < attackSamples ? (float)i / attackSamples : 1f;
            ring[(start + i) % ring.Length] += (float)im * a;
            (re, im) = (re * cr - im * ci, re * ci + im * cr);
        }
    }

    /// <summary>A one-pole low pass run twice round the ring, so its state at the seam is the loop's own.</summary>
    private static void LowPass(float[] ring, float cutoff)
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        var y = 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                y += k * (ring[i] - y);
                if (pass == 1)
                    ring[i] = y;
            }
        }
    }
}
