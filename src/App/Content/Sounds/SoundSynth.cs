namespace App.Content.Sounds;

/// <summary>
/// A small mono synthesizer for the game's sound effects: oscillators with frequency glides, modal "struck object"
/// resonances, filtered noise, envelopes, seamless loop crossfades and loudness normalisation. Noise is seeded, so
/// every clip comes out sample-for-sample the same on every run.
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 44100;

    private readonly float[] _buffer;
    private uint _noiseState;

    public SoundSynth(float seconds, uint seed)
    {
        _buffer = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        _noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public int Length => _buffer.Length;

    public float Seconds => (float)_buffer.Length / SampleRate;

    public float[] Samples => _buffer;

    /// <summary>White noise in -1..1 (xorshift32).</summary>
    public float Noise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A uniform number in min..max from the seeded generator.</summary>
    public float Random(float min, float max) => min + (Noise() * 0.5f + 0.5f) * (max - min);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds: frequency over normalised time,
    /// amplitude over normalised time, and a harmonic mix (partial n at weight harmonics[n-1]).
    /// </summary>
    public SoundSynth Tone(float start, float duration, Func<float, float> frequency, Func<float, float> amplitude, params float[] harmonics)
    {
        if (harmonics.Length == 0)
            harmonics = new[] { 1f };
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            if (first + i < 0)
                continue;
            var t = (float)i / count;
            phase += frequency(t) / SampleRate;
            var p = (float)(phase * 2 * Math.PI);
            var sum = 0f;
            for (var h = 0; h < harmonics.Length; h++)
                sum += harmonics[h] * MathF.Sin(p * (h + 1));
            _buffer[first + i] += sum * amplitude(t);
        }
        return this;
    }

    /// <summary>A struck object: decaying sine modes (frequency, gain, decay time in seconds) with a soft 2 ms attack.</summary>
    public SoundSynth Strike(float start, float gain, params (float Frequency, float Gain, float Decay)[] modes)
    {
        foreach (var (frequency, modeGain, decay) in modes)
        {
            var duration = MathF.Min(decay * 7f, Seconds - start);
            var jitter = Random(0.995f, 1.005f);
            Tone(start, duration, _ => frequency * jitter, t => gain * modeGain * Attack(t * duration, 0.002f) * MathF.Exp(-t * duration / decay));
        }
        return this;
    }

    /// <summary>Adds noise through a band-pass whose centre and width follow normalised time; amplitude likewise.</summary>
    public SoundSynth BandNoise(float start, float duration, Func<float, float> centre, float q, Func<float, float> amplitude)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        // State-variable filter (Chamberlin), stable for centre below a sixth of the sample rate.
        float low = 0, band = 0;
        var damping = 1f / MathF.Max(q, 0.5f);
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var t = (float)i / count;
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre(t), SampleRate / 6.5f) / SampleRate);
            var input = Noise();
            low += f * band;
            var high = input - low - damping * band;
            band += f * high;
            if (first + i >= 0)
                _buffer[first + i] += band * amplitude(t);
        }
        return this;
    }

    /// <summary>Adds low-passed noise (one pole); cutoff and amplitude follow normalised time.</summary>
    public SoundSynth LowNoise(float start, float duration, Func<float, float> cutoff, Func<float, float> amplitude)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(duration * SampleRate);
        var state = 0f;
        for (var i = 0; i < count && first + i < _buffer.Length; i++)
        {
            var t = (float)i / count;
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff(t) / SampleRate);
            state += a * (Noise() - state);
            if (first + i >= 0)
                _buffer[first + i] += state * amplitude(t) * 2f;
        }
        return this;
    }

    /// <summary>Softens the top end of the whole clip (two one-pole stages, 12 dB per octave above the cutoff).</summary>
    public SoundSynth LowPass(float cutoffHz)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float first = 0, second = 0;
        for (var i = 0; i < _buffer.Length; i++)
        {
            first += a * (_buffer[i] - first);
            second += a * (first - second);
            _buffer[i] = second;
        }
        return this;
    }

    /// <summary>Gentle tanh saturation for a warmer, denser sound.</summary>
    public SoundSynth Saturate(float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < _buffer.Length; i++)
            _buffer[i] = MathF.Tanh(_buffer[i] * drive) / norm;
        return this;
    }

    /// <summary>Removes any DC offset so a clip starts and rests at zero.</summary>
    public SoundSynth RemoveDc()
    {
        var mean = 0.0;
        foreach (var s in _buffer)
            mean += s;
        mean /= _buffer.Length;
        for (var i = 0; i < _buffer.Length; i++)
            _buffer[i] -= (float)mean;
        return this;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public SoundSynth FadeEdges(float fadeIn = 0.003f, float fadeOut = 0.02f)
    {
        var inCount = Math.Min(_buffer.Length / 2, (int)(fadeIn * SampleRate));
        var outCount = Math.Min(_buffer.Length / 2, (int)(fadeOut * SampleRate));
        for (var i = 0; i < inCount; i++)
            _buffer[i] *= (float)i / inCount;
        for (var i = 0; i < outCount; i++)
            _buffer[_buffer.Length - 1 - i] *= (float)i / outCount;
        return this;
    }

    /// <summary>
    /// Makes the clip loop without a seam: its last <paramref name="crossfade"/> seconds are blended (equal power)
    /// into its start and cut off, so the new end flows straight into the beginning.
    /// </summary>
    public float[] Loop(float crossfade)
    {
        var fade = Math.Min((int)(crossfade * SampleRate), _buffer.Length / 2);
        var length = _buffer.Length - fade;
        var result = new float[length];
        Array.Copy(_buffer, result, length);
        for (var i = 0; i < fade; i++)
        {
            var x = (float)i / fade;
            var fadeIn = MathF.Sin(x * MathF.PI / 2);
            var fadeOut = MathF.Cos(x * MathF.PI / 2);
            result[i] = _buffer[i] * fadeIn + _buffer[length + i] * fadeOut;
        }
        return result;
    }

    /// <summary>Scales samples to a peak, or less where that would take their RMS over <paramref name="rmsCeiling"/>.</summary>
    public static float[] Level(float[] samples, float peak, float rmsCeiling)
    {
        double sum = 0;
        var max = 0f;
        foreach (var s in samples)
        {
            sum += s * s;
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max == 0)
            return samples;
        var rms = (float)Math.Sqrt(sum / samples.Length);
        var gain = MathF.Min(peak / max, rmsCeiling / rms);
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= gain;
        return samples;
    }

    /// <summary>Rises linearly over the first <paramref name="seconds"/> of a shape that lasts some time.</summary>
    public static float Attack(float elapsed, float seconds) => elapsed >= seconds ? 1f : elapsed / seconds;

    /// <summary>Exponential decay over normalised time: 1 at 0, e^-rate at 1.</summary>
    public static float Decay(float t, float rate) => MathF.Exp(-t * rate);

    /// <summary>A smooth bump: 0 at both ends, 1 at <paramref name="peakAt"/>.</summary>
    public static float Swell(float t, float peakAt) =>
        t < peakAt ? MathF.Sin(t / peakAt * MathF.PI / 2) : MathF.Cos((t - peakAt) / (1 - peakAt) * MathF.PI / 2);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Frequency of a note a number of semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
