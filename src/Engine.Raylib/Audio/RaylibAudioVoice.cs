using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Desktop;

/// <summary>
/// One source's channel: a sound alias for plain playback from the start, a music stream over the clip's WAV image
/// when the source loops or starts part-way.
/// </summary>
internal sealed unsafe class RaylibAudioVoice : IAudioVoice
{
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
        if (!loop && position <= 0)
        {
            _alias = RL.LoadSoundAlias(data.Sound);
            _mode = Mode.Alias;
            RL.SetSoundVolume(_alias, _volume);
            RL.SetSoundPitch(_alias, DevicePitch);
            RL.PlaySound(_alias);
            return;
        }
        fixed (byte* type = _wavType)
            _music = RL.LoadMusicStreamFromMemory((sbyte*)type, data.WavImage, data.WavLength);
        if (!RL.IsMusicValid(_music))
        {
            Log.Warning($"RaylibAudioVoice: cannot open a stream for '{clip.Name}'.");
            return;
        }
        _mode = Mode.Music;
        _music.Looping = loop;
        RL.SetMusicVolume(_music, _volume);
        RL.SetMusicPitch(_music, DevicePitch);
        RL.PlayMusicStream(_music);
        if (position > 0)
            RL.SeekMusicStream(_music, position);
        RL.UpdateMusicStream(_music);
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
                RL.PauseSound(_alias);
                break;
            case Mode.Alias:
                RL.ResumeSound(_alias);
                break;
            case Mode.Music when paused:
                RL.PauseMusicStream(_music);
                break;
            case Mode.Music:
                RL.ResumeMusicStream(_music);
                break;
        }
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        if (_mode == Mode.Alias)
            RL.SetSoundVolume(_alias, volume);
        else if (_mode == Mode.Music)
            RL.SetMusicVolume(_music, volume);
    }

    public void SetPitch(float pitch)
    {
        _pitch = pitch;
        if (_mode == Mode.Alias)
            RL.SetSoundPitch(_alias, DevicePitch);
        else if (_mode == Mode.Music)
            RL.SetMusicPitch(_music, DevicePitch);
    }

    public void SetLoop(bool loop)
    {
        _loop = loop;
        if (_mode == Mode.Music)
            _music.Looping = loop;
    }

    public void Seek(float position)
    {
        if (_mode == Mode.Music)
            RL.SeekMusicStream(_music, position);
    }

    public void Sync(float position, bool wrapped)
    {
        if (_mode == Mode.Music)
        {
            if (!_paused)
                RL.UpdateMusicStream(_music);
        }
        else if (_mode == Mode.Alias && wrapped && _loop)
        {
            // Looping was switched on after a plain start: the engine clock wrapped, so start the alias again.
            RL.PlaySound(_alias);
        }
    }

    public void Dispose()
    {
        Release();
        _device.Forget(this);
    }

    // miniaudio cannot play backwards; the engine clock runs at |pitch| as well.
    private float DevicePitch => Math.Max(0.01f, MathF.Abs(_pitch));

    private void Release()
    {
        switch (_mode)
        {
            case Mode.Alias:
                RL.StopSound(_alias);
                RL.UnloadSoundAlias(_alias);
                break;
            case Mode.Music:
                RL.StopMusicStream(_music);
                RL.UnloadMusicStream(_music);
                break;
        }
        _mode = Mode.None;
        _paused = false;
    }
}
