using System.Runtime.InteropServices;
using Engine.Desktop;

namespace Engine.Tests.Audio;

/// <summary>
/// Plays through the real raylib device. On Linux the output is ALSA's null device, configured by an .asoundrc in a
/// temporary HOME, so this runs on build machines without a sound card (it needs libasound2 installed).
/// </summary>
public class RaylibAudioDeviceTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [Fact]
    public void The_raylib_device_plays_loops_and_ends_in_step_with_the_engine_clock()
    {
        var previousHome = Environment.GetEnvironmentVariable("HOME");
        var home = Directory.CreateTempSubdirectory("alsa-null-");
        try
        {
            if (OperatingSystem.IsLinux())
            {
                File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
                // The native library reads the process environment, which Environment.SetEnvironmentVariable does not change.
                Assert.Equal(0, SetEnv("HOME", home.FullName, 1));
            }
            var loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
            var device = RaylibAudioDevice.TryOpen();
            Assert.True(device is not null, "no audio output: install libasound2 (ALSA) on this machine");
            AudioDevice.Install(device);
            Assert.Same(device, AudioDevice.Current);

            var samples = new float[22050];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100f);
            var clip = AudioClip.Create("tone", samples, 1, 44100);
            var source = new GameObject("speaker").AddComponent<AudioSource>();
            source.Clip = clip;
            loop.RunFrame();

            source.Play();
            var frames = loop.RunUntil(() => !source.IsPlaying, 120);
            Assert.Equal(30, frames); // 0.5 s at 60 frames per second, exactly as with the silent device

            source.Loop = true;
            source.Time = 0.25f; // looping from a position goes through a music stream
            source.Play();
            AudioListener.Volume = 0.5f;
            loop.RunFrames(45);
            Assert.True(source.IsPlaying);
            source.Pause();
            loop.RunFrames(5);
            source.UnPause();
            source.PlayOneShot(clip, 0.5f);
            loop.RunFrames(5);
            source.Stop();
            Assert.False(source.IsPlaying);

            // Formats the engine does not read itself are decoded by the device.
            var ogg = Path.Combine(home.FullName, "tone.ogg");
            File.WriteAllBytes(ogg, OggToneFixture.Bytes);
            var decoded = AudioClip.LoadFile(ogg);
            Assert.NotNull(decoded);
            Assert.Equal("tone", decoded!.Name);
            Assert.Equal(OggToneFixture.Seconds, decoded.Length, 2);
            var crossings = 0;
            for (var i = 1; i < decoded.Samples; i++)
            {
                if ((decoded.Data[i - 1] < 0) != (decoded.Data[i] < 0))
                    crossings++;
            }
            Assert.InRange(crossings / 2f / decoded.Length, OggToneFixture.Frequency * 0.95f, OggToneFixture.Frequency * 1.05f);
        }
        finally
        {
            AudioDevice.Uninstall();
            if (OperatingSystem.IsLinux() && previousHome is not null)
                SetEnv("HOME", previousHome, 1);
            home.Delete(recursive: true);
        }
    }
}
