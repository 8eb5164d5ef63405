using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the engine's sources through raylib's audio (miniaudio). Each clip is uploaded once: as a raylib sound for
/// fire-and-forget playback through per-voice aliases, and as an in-memory WAV image from which looping or seeked
/// voices open their own music stream (seamless loops, seeking). The engine clock stays the authority on timing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private static SoftLimiter? _limiter;

    private readonly List<ClipData> _clips = new();
    private readonly List<RaylibAudioVoice> _voices = new();
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    public bool IsAudible => !_disposed;

    /// <summary>Opens the default output; null (with a log line) when the machine has none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (!SoundOutputProbe.MayHaveOutput(out var reason))
        {
            // A machine without sound is normal (a server, a virtual display): a debug line, not a console warning.
            Log.Debug($"RaylibAudioDevice: {reason}; sound stays silent.");
            return null;
        }
        RaylibLog.Install();
        SoundOutputProbe.RouteLibraryErrors();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("RaylibAudioDevice: no audio output could be opened; sound stays silent.");
            return null;
        }
        // Several sounds at once may add up past full scale: the limiter on the final mix keeps it from clipping.
        _limiter = new SoftLimiter();
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioDevice();
    }

    /// <summary>Opens the output and makes it the engine's device; false when there is none.</summary>
    public static bool TryInstall()
    {
        var device = TryOpen();
        if (device is null)
            return false;
        AudioDevice.Install(device);
        return true;
    }

    /// <summary>The final mix, on the audio thread: stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames) =>
        _limiter?.Process(new Span<float>(buffer, (int)frames * 2), 2);

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new RaylibAudioVoice(this);
        _voices.Add(voice);
        return voice;
    }

    public void SetMasterVolume(float volume)
    {
        if (!_disposed)
            Raylib.SetMasterVolume(volume);
    }

    public AudioClip? TryDecodeFile(string path)
    {
        if (_disposed || !File.Exists(path))
            return null;
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave))
            return null;
        try
        {
            var samples = Raylib.LoadWaveSamples(wave);
            try
            {
                var count = (int)(wave.SampleCount * wave.Channels);
                return AudioClip.Create(Path.GetFileNameWithoutExtension(path), new ReadOnlySpan<float>(samples, count), (int)wave.Channels, (int)wave.SampleRate);
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    internal void Forget(RaylibAudioVoice voice) => _voices.Remove(voice);

    /// <summary>The uploaded form of a clip, made on its first play.</summary>
    internal ClipData Upload(AudioClip clip)
    {
        if (clip.DeviceData is ClipData existing && ReferenceEquals(existing.Device, this))
            return existing;
        // raylib names the frame count of a wave "SampleCount".
        Sound sound;
        fixed (float* samples = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        // Music streams read straight from this image for as long as they live, so it sits in native memory.
        var wav = WavFile.Write(clip);
        var image = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(image, wav.Length));
        var data = new ClipData(this, sound, image, wav.Length);
        _clips.Add(data);
        LiveGpuResources.Loaded(GpuResourceKind.Sound, data.Bytes);
        clip.DeviceData = data;
        return data;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        foreach (var voice in _voices.ToArray())
            voice.Dispose();
        _voices.Clear();
        foreach (var clip in _clips)
        {
            Raylib.UnloadSound(clip.Sound);
            NativeMemory.Free(clip.WavImage);
            LiveGpuResources.Unloaded(GpuResourceKind.Sound, clip.Bytes);
        }
        _clips.Clear();
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        if (_limiter is { InputPeak: > 0f } limiter)
            Log.Info($"RaylibAudioDevice: the mix peaked at {20f * MathF.Log10(limiter.InputPeak):F1} dBFS; {limiter.LimitedFrames} frames were limited.");
        _limiter = null;
        Raylib.CloseAudioDevice();
        _disposed = true;
    }

    internal sealed class ClipData
    {
        public ClipData(RaylibAudioDevice device, Sound sound, byte* wavImage, int wavLength)
        {
            Device = device;
            Sound = sound;
            WavImage = wavImage;
            WavLength = wavLength;
        }

        public RaylibAudioDevice Device { get; }

        public Sound Sound { get; }

        public byte* WavImage { get; }

        public int WavLength { get; }

        /// <summary>The sound's samples (32-bit floats, as loaded) and the WAV image beside them.</summary>
        public long Bytes => (long)Sound.FrameCount * Sound.Stream.Channels * 4 + WavLength;
    }
}
