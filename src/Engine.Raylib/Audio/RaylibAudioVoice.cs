/*
 * Plays one source at a time through raylib, either as a sound alias or as a music stream, with
 * the mode field telling which handle is live. Play drops the former channel, has the device
 * upload the clip or reuse its upload, then opens the new channel with the stored volume and
 * pitch. A stream needs Sync called regularly afterwards to keep its buffers filled. Both kinds
 * borrow the device's clip data, so they must be released before the device frees it.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One source's channel: a sound alias for plain playback from the start, a music stream over the clip's WAV image
/// when the source loops or starts part-way.
/// </summary>
internal sealed unsafe class RaylibAudioVoice : IAudioVoice
{
    /// <summary>
    /// Ends in a zero byte because the native loader reads it as a C string.
    /// </summary>
    private static readonly byte[] _wavType = ".wav\0"u8.ToArray();

    private readonly RaylibAudioDevice _device;
    private Sound _alias;
    private Music _music;
    private Mode _mode;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _paused;

    public RaylibAudioVoice(RaylibAudioDevice device) => _device = device;

    private enum Mode
    {
        None,
        Alias,
        Music,
    }

    public void Play(AudioClip clip, float position, bool loop)
    {
        Release();
        _loop = loop;
        _paused = false;
        var data = _device.Upload(clip);
        // A plain start at 0 takes the alias; position 1.5, or any looping start, takes the
        // stream, which can seek and loop.
        if (!loop && position <= 0)
        {
            _alias = Raylib.LoadSoundAlias(data.Sound);
            _mode = Mode.Alias;
            // Counted with 0 bytes, since the clip's upload already accounts for the memory.
            LiveGpuResources.Loaded(GpuResourceKind.Voice, 0);
            Raylib.SetSoundVolume(_alias, _volume);
            Raylib.SetSoundPitch(_alias, DevicePitch);
            Raylib.PlaySound(_alias);
            return;
        }
        fixed (byte* type = _wavType)
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data.WavImage, data.WavLength);
        // On failure the mode stays None, so later volume and pitch calls only store their values
        // for the next Play.
        if (!Raylib.IsMusicValid(_music))
        {
            Log.Warning($"RaylibAudioVoice: cannot open a stream for '{clip.Name}'.");
            return;
        }
        _mode = Mode.Music;
        LiveGpuResources.Loaded(GpuResourceKind.Voice, 0);
        _music.Looping = loop;
        Raylib.SetMusicVolume(_music, _volume);
        Raylib.SetMusicPitch(_music, DevicePitch);
        Raylib.PlayMusicStream(_music);
        if (position > 0)
            Raylib.SeekMusicStream(_music, position);
        Raylib.UpdateMusicStream(_music);
    }

    public void Stop() => Release();

    public void SetPaused(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        switch (_mode)
        {
            case Mode.Alias when paused:
                Raylib.PauseSound(_alias);
                break;
            case Mode.Alias:
                Raylib.ResumeSound(_alias);
                break;
            case Mode.Music when paused:
                Raylib.PauseMusicStream(_music);
                break;
            case Mode.Music:
                Raylib.ResumeMusicStream(_music);
                break;
        }
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_mode == Mode.Alias)
            Raylib.SetSoundVolume(_alias, volume);
        else if (_mode == Mode.Music)
            Raylib.SetMusicVolume(_music, volume);
    }

    /// <summary>
    /// The device gets the magnitude, at least 0.01: -1.5 plays at 1.5, and 0 at 0.01.
    /// </summary>
    public void SetPitch(float pitch)
    {
        _pitch = pitch;
        if (_mode == Mode.Alias)
            Raylib.SetSoundPitch(_alias, DevicePitch);
        else if (_mode == Mode.Music)
            Raylib.SetMusicPitch(_music, DevicePitch);
    }

    /// <summary>
    /// An alias has no loop flag of its own; Sync reads the stored one and replays the sound when
    /// the clock wraps.
    /// </summary>
    public void SetLoop(bool loop)
    {
        _loop = loop;
        if (_mode == Mode.Music)
            _music.Looping = loop;
    }

    public void Seek(float position)
    {
        if (_mode == Mode.Music)
            Raylib.SeekMusicStream(_music, position);
    }

    public void Sync(float position, bool wrapped)
    {
        if (_mode == Mode.Music)
        {
            if (!_paused)
                Raylib.UpdateMusicStream(_music);
        }
        else if (_mode == Mode.Alias && wrapped && _loop)
        {
            // Looping was switched on after a plain start: the engine clock wrapped, so start the alias again.
            Raylib.PlaySound(_alias);
        }
    }

    public void Dispose()
    {
        // Releasing comes first, while the device is still open; Forget then removes this voice
        // from the device's list.
        Release();
        _device.Forget(this);
    }

    // miniaudio cannot play backwards; the engine clock runs at |pitch| as well.
    private float DevicePitch => Math.Max(0.01f, MathF.Abs(_pitch));

    /// <summary>
    /// Safe to repeat: with mode None nothing is unloaded or counted down. Volume and pitch survive
    /// for the next Play.
    /// </summary>
    private void Release()
    {
        switch (_mode)
        {
            case Mode.Alias:
                Raylib.StopSound(_alias);
                Raylib.UnloadSoundAlias(_alias);
                break;
            case Mode.Music:
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
                break;
        }
        if (_mode != Mode.None)
            LiveGpuResources.Unloaded(GpuResourceKind.Voice, 0);
        _mode = Mode.None;
        _paused = false;
    }
}
