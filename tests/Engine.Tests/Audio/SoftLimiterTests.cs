namespace Engine.Tests.Audio;

public class SoftLimiterTests
{
    private static float[] Sine(int frames, float amplitude, int channels = 2)
    {
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = amplitude * MathF.Sin(i * 2 * MathF.PI * 440f / 44100f) * (c == 0 ? 1f : 0.5f);
        }
        return samples;
    }

    [Theory]
    [InlineData(0.5f, false)] // under the ceiling: untouched
    [InlineData(0.89f, false)]
    [InlineData(1.4f, true)] // two effects at once: held at the ceiling, never clipped
    [InlineData(3f, true)]
    public void The_mix_passes_under_the_ceiling_and_never_goes_over_it(float amplitude, bool limited)
    {
        var limiter = new SoftLimiter(0.891f);
        var input = Sine(4410, amplitude);
        var output = (float[])input.Clone();
        limiter.Process(output, 2);

        Assert.True(output.Max(MathF.Abs) <= 0.891f + 1e-5f, $"peak {output.Max(MathF.Abs)}");
        Assert.Equal(limited, limiter.LimitedFrames > 0);
        Assert.Equal(amplitude, limiter.InputPeak, 2);
        if (!limited)
            Assert.Equal(input, output);
        // Both channels get the same gain: the right channel stays half the left.
        for (var i = 0; i < output.Length; i += 2)
            Assert.Equal(output[i] * 0.5f, output[i + 1], 4);
    }

    [Fact]
    public void After_a_loud_burst_the_gain_recovers_within_its_release()
    {
        var limiter = new SoftLimiter(0.891f);
        var burst = Sine(441, 2f);
        limiter.Process(burst, 2);
        var quiet = Sine(44100, 0.5f);
        var output = (float[])quiet.Clone();
        limiter.Process(output, 2);

        // Just after the burst the quiet part is still turned down; a second later it is back to itself.
        var early = output.AsSpan(0, 882).ToArray().Max(MathF.Abs);
        Assert.True(early < 0.49f, $"{early}");
        var late = output.AsSpan(output.Length - 882).ToArray().Max(MathF.Abs);
        Assert.Equal(0.5f, late, 3);
    }
}
