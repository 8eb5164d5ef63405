namespace Engine;

/// <summary>
/// Keeps the final mix under a ceiling without clipping: the gain drops at once to hold a sample that would pass
/// the ceiling exactly at it, and recovers smoothly over <see cref="ReleaseSeconds"/>. Below the ceiling the sound
/// passes untouched. Channels are limited together (interleaved frames), so the stereo image stays put.
/// </summary>
public sealed class SoftLimiter
{
    public const float ReleaseSeconds = 0.15f;

    private readonly float _ceiling;
    private readonly float _release;
    private float _envelope;

    public SoftLimiter(float ceiling = 0.891f, int sampleRate = 44100)
    {
        _ceiling = ceiling > 0 && float.IsFinite(ceiling) ? ceiling : 1f;
        _release = MathF.Exp(-1f / (ReleaseSeconds * Math.Max(1, sampleRate)));
    }

    /// <summary>The loudest input sample seen (before limiting).</summary>
    public float InputPeak { get; private set; }

    /// <summary>Frames whose gain was lowered.</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        for (var i = 0; i + channels <= samples.Length; i += channels)
        {
            var frame = samples.Slice(i, channels);
            var level = 0f;
            foreach (var s in frame)
                level = MathF.Max(level, MathF.Abs(s));
            if (level > InputPeak)
                InputPeak = level;
            _envelope = MathF.Max(level, _envelope * _release);
            if (_envelope <= _ceiling)
                continue;
            var gain = _ceiling / _envelope;
            for (var c = 0; c < channels; c++)
                frame[c] *= gain;
            LimitedFrames++;
        }
    }
}
