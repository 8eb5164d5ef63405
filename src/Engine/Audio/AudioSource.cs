namespace Engine;

/// <summary>
/// Plays a clip on its scene object. The playback position runs on the engine's unscaled clock (delta × |pitch|),
/// is held while paused or while the listener is paused (unless <see cref="IgnoreListenerPause"/>), wraps when
/// looping and ends at the clip's length; the audio device only follows. So a sequence that waits for a sound's end
/// ends the same way with or without a sound card.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private bool _ignoreListenerPause;
    private AudioMixerGroup? _mixerGroup;
    private PlayState _state;
    private float _position;
    private IAudioVoice? _voice;
    private IAudioDevice? _voiceDevice;
    private List<OneShot>? _oneShots;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>Index in the audio system's active list, -1 when not playing or paused.</summary>
    internal int ActiveIndex { get; set; } = -1;

    /// <summary>Starts the clip when the source is first enabled (switch off for sources that are played by code).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The clip; assigning another clip stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            if (_state != PlayState.Stopped)
                Stop();
            _clip = value;
            _position = 0;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolumeToVoice();
        }
    }

    /// <summary>Playback speed factor, -3..3; the position advances by |pitch|.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
            _voice?.SetPitch(_pitch);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumeToVoice();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    public bool IgnoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            _ignoreListenerPause = value;
            ApplyPauseToVoice();
        }
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _mixerGroup;
        set
        {
            _mixerGroup = value;
            ApplyVolumeToVoice();
        }
    }

    /// <summary>Paused by <see cref="Pause"/> (the position is held until <see cref="UnPause"/> or a stop).</summary>
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>True from Play until Stop or the natural end; false while paused by <see cref="Pause"/>.</summary>
    public bool IsPlaying => _state == PlayState.Playing;

    /// <summary>Playback position in seconds; 0 when stopped. Setting it seeks (clamped into the clip).</summary>
    public float Time
    {
        get => _position;
        set
        {
            var length = _clip?.Length ?? 0f;
            _position = float.IsFinite(value) && length > 0 ? Math.Clamp(value, 0f, MathF.BitDecrement(length)) : 0f;
            if (_state != PlayState.Stopped)
                _voice?.Seek(_position);
        }
    }

    /// <summary>Starts the clip: from the set position when stopped, from the start when already playing.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning("AudioSource: Play without a clip.", this);
            return;
        }
        if (_state != PlayState.Stopped)
            _position = 0;
        _state = PlayState.Playing;
        var voice = EnsureVoice();
        voice.SetPitch(_pitch);
        voice.SetVolume(EffectiveVolume);
        voice.Play(_clip, _position, _loop);
        ApplyPauseToVoice();
        EngineLoop.Current.GetSystem<AudioSystem>().Activate(this);
    }

    /// <summary>Holds the position; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing)
            return;
        _state = PlayState.Paused;
        ApplyPauseToVoice();
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused)
            return;
        _state = PlayState.Playing;
        ApplyPauseToVoice();
    }

    public void Stop()
    {
        _position = 0;
        if (_state == PlayState.Stopped)
            return;
        _state = PlayState.Stopped;
        _voice?.Stop();
        if (_oneShots is null || _oneShots.Count == 0)
            EngineLoop.Current.FindSystem<AudioSystem>()?.Deactivate(this);
    }

    /// <summary>Plays a clip once over whatever the source plays; it does not change <see cref="IsPlaying"/> or the position.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = AudioDevice.Current.CreateVoice();
        var scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        voice.SetPitch(_pitch);
        voice.SetVolume(EffectiveVolume * scale);
        voice.Play(clip, 0, loop: false);
        (_oneShots ??= new List<OneShot>()).Add(new OneShot(voice, clip.Length, scale));
        ApplyPauseToVoice();
        EngineLoop.Current.GetSystem<AudioSystem>().Activate(this);
    }

    private float EffectiveVolume => _mute ? 0f : _volume * (_mixerGroup?.Volume ?? 1f);

    private bool HeldByListener => !_ignoreListenerPause && EngineLoop.Current.GetSystem<AudioSystem>().ListenerPaused;

    internal void ApplyVolumeToVoice()
    {
        var volume = EffectiveVolume;
        _voice?.SetVolume(volume);
        if (_oneShots is null)
            return;
        foreach (var shot in _oneShots)
            shot.Voice.SetVolume(volume * shot.Scale);
    }

    internal void ApplyPauseToVoice()
    {
        var listener = HeldByListener;
        if (_state != PlayState.Stopped)
            _voice?.SetPaused(_state == PlayState.Paused || listener);
        if (_oneShots is null)
            return;
        foreach (var shot in _oneShots)
            shot.Voice.SetPaused(listener);
    }

    internal void Advance(float dt, bool listenerPaused)
    {
        var held = listenerPaused && !_ignoreListenerPause;
        var step = held ? 0f : dt * MathF.Abs(_pitch);
        if (_oneShots is { Count: > 0 })
            AdvanceOneShots(step);
        if (_state == PlayState.Playing && !held)
        {
            var length = _clip?.Length ?? 0f;
            _position += step;
            var wrapped = false;
            if (_position >= length)
            {
                if (_loop && length > 0)
                {
                    _position %= length;
                    wrapped = true;
                }
                else
                {
                    // Natural end: like a stop, the position goes back to the start.
                    _state = PlayState.Stopped;
                    _position = 0;
                    _voice?.Stop();
                }
            }
            if (_state == PlayState.Playing)
                _voice?.Sync(_position, wrapped);
        }
        if (_state == PlayState.Stopped && (_oneShots is null || _oneShots.Count == 0))
            EngineLoop.Current.GetSystem<AudioSystem>().Deactivate(this);
    }

    private void AdvanceOneShots(float step)
    {
        for (var i = _oneShots!.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Remaining -= step;
            if (shot.Remaining > 0)
            {
                _oneShots[i] = shot;
                shot.Voice.Sync(shot.Length - shot.Remaining, false);
                continue;
            }
            shot.Voice.Dispose();
            _oneShots.RemoveAt(i);
        }
    }

    private IAudioVoice EnsureVoice()
    {
        var device = AudioDevice.Current;
        if (_voice is not null && ReferenceEquals(_voiceDevice, device))
            return _voice;
        _voice?.Dispose();
        _voice = device.CreateVoice();
        _voiceDevice = device;
        _voice.SetLoop(_loop);
        return _voice;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null && _state == PlayState.Stopped)
            Play();
    }

    protected override void OnDisable()
    {
        // A disabled source falls silent, like a destroyed one; a later enable starts over.
        Stop();
        StopOneShots();
    }

    protected override void OnDestroy()
    {
        Stop();
        StopOneShots();
        _voice?.Dispose();
        _voice = null;
        EngineLoop.Current.FindSystem<AudioSystem>()?.Deactivate(this);
    }

    private void StopOneShots()
    {
        if (_oneShots is null)
            return;
        foreach (var shot in _oneShots)
            shot.Voice.Dispose();
        _oneShots.Clear();
        if (_state == PlayState.Stopped)
            EngineLoop.Current.FindSystem<AudioSystem>()?.Deactivate(this);
    }

    private struct OneShot
    {
        public OneShot(IAudioVoice voice, float length, float scale)
        {
            Voice = voice;
            Length = length;
            Remaining = length;
            Scale = scale;
        }

        public IAudioVoice Voice { get; }

        public float Length { get; }

        public float Scale { get; }

        public float Remaining { get; set; }
    }
}
