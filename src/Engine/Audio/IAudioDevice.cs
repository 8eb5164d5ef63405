namespace Engine;

/// <summary>
/// What makes sound leave the machine. The engine keeps all timing on its own clock (see <see cref="AudioSource"/>);
/// a device only plays what it is told, so a run with the silent device and a run with a real one agree.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for log lines ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>True when sound really reaches an output.</summary>
    bool IsAudible { get; }

    /// <summary>A playback channel for one audio source.</summary>
    IAudioVoice CreateVoice();

    void SetMasterVolume(float volume);

    /// <summary>Decodes a sound file of a format the engine does not read itself; null when it cannot.</summary>
    AudioClip? TryDecodeFile(string path);
}

/// <summary>One device channel, driven by an <see cref="AudioSource"/>.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip, float position, bool loop);

    void Stop();

    void SetPaused(bool paused);

    /// <summary>Volume after mute, source volume and mixer group, 0..1.</summary>
    void SetVolume(float volume);

    void SetPitch(float pitch);

    void SetLoop(bool loop);

    void Seek(float position);

    /// <summary>Called every frame while the source plays, with the engine's position and whether it just looped.</summary>
    void Sync(float position, bool wrapped);
}
