namespace Engine;

/// <summary>
/// A sound held in memory as 32-bit float samples, interleaved by channel. Clips come from WAV files, from a
/// backend decoder for other formats, or from samples made in code. The device uploads a clip on first play.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        Name = name;
        Channels = channels;
        Frequency = frequency;
        _data = data;
        Samples = data.Length / channels;
    }

    public string Name { get; set; }

    /// <summary>Channels per frame (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; read-only for players.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>What the audio device keeps for this clip (uploaded buffers); owned by the device.</summary>
    internal object? DeviceData { get; set; }

    /// <summary>A clip over a copy of interleaved samples (values outside -1..1 are clamped).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        var data = interleaved.ToArray();
        for (var i = 0; i < data.Length; i++)
            data[i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
        if (channels > 0 && data.Length % channels != 0)
            Array.Resize(ref data, data.Length - data.Length % channels);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>Copies samples starting at a frame into the buffer; false when the offset is outside the clip.</summary>
    public bool GetData(Span<float> buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > Samples)
            return false;
        var start = offsetSamples * Channels;
        var count = Math.Min(buffer.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(buffer);
        return true;
    }

    /// <summary>Loads a sound file: WAV is read here, other formats go to the installed device's decoder.</summary>
    public static AudioClip? LoadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (string.Equals(Path.GetExtension(path), ".wav", StringComparison.OrdinalIgnoreCase))
                return WavFile.Read(name, File.ReadAllBytes(path));
            var decoded = AudioDevice.Current.TryDecodeFile(path);
            if (decoded is null)
                Log.Error($"AudioClip: cannot decode \"{path}\" with the {AudioDevice.Current.Name} audio device.");
            return decoded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"AudioClip: cannot load \"{path}\": {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
