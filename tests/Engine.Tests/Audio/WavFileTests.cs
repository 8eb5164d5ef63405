/*
 * Checks the WAV reader and writer against each other in memory, then the failure paths.
 * WavFile.Read throws on malformed bytes, while AudioClip.LoadFile turns a failure into a logged
 * error and a null result, which a capturing log sink makes visible to the test.
 */
namespace Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_clip_survives_a_wav_round_trip_within_16_bit_precision()
    {
        // The 200 values are interleaved stereo, so the clip that is read back reports 100 samples
        // per channel.
        var samples = new float[200];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = MathF.Sin(i * 0.1f) * 0.8f;
        var clip = AudioClip.Create("wave", samples, 2, 22050);
        var back = WavFile.Read("wave", WavFile.Write(clip));
        Assert.Equal(2, back.Channels);
        Assert.Equal(22050, back.Frequency);
        Assert.Equal(100, back.Samples);
        // One 16-bit step is about 0.00003, so the tolerance leaves room for roughly three steps
        // of rounding.
        for (var i = 0; i < samples.Length; i++)
            Assert.True(MathF.Abs(samples[i] - back.Data[i]) < 1e-4f, $"sample {i}");
    }

    /// <summary>
    /// The cases are no bytes at all, a RIFF header with a form type other than WAVE, and a WAVE
    /// header with no chunks after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Malformed_images_are_rejected_with_invalid_data(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => WavFile.Read("bad", bytes));

    [Fact]
    public void Loading_a_missing_or_corrupt_file_logs_and_gives_null()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"corrupt-{Guid.NewGuid():N}.wav");
            File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
            Assert.Null(AudioClip.LoadFile(path));
            File.Delete(path);
            Assert.Null(AudioClip.LoadFile(path));
            // One error comes from the corrupt file and one from the deleted file; the count is
            // taken before the ogg attempt adds its own.
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("AudioClip: cannot load")));

            // The silent device decodes nothing beyond WAV.
            var ogg = Path.ChangeExtension(path, ".ogg");
            File.WriteAllBytes(ogg, OggToneFixture.Bytes);
            Assert.Null(AudioClip.LoadFile(ogg));
            File.Delete(ogg);
            Assert.True(sink.Contains(LogLevel.Error, "cannot decode"));
        }
        finally
        {
            // The sink is registered globally, so it has to come off even when an assertion fails.
            Log.RemoveSink(sink);
        }
    }
}
