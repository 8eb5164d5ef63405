using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// One playback channel: an engine audio source in a sound group, playing a single clip or a sequence of clips with
/// pauses. Runs its completion and stop callbacks exactly once per sound, fades, pauses, and combines its own
/// volume and mute with its group's.
/// </summary>
public sealed class AudioStream
{
    private readonly AudioSource? _src;
    private readonly bool _customSource;
    private AudioStreamContainer? _container;
    private bool _paused;
    private bool _busy;
    private bool _muteSelf;
    private float _volumeSelf = 1f;
    private Coroutine? _soundStopMonitor;
    private AudioSequenceStream? _sequencePlaying;
    private Coroutine? _smoothVolumeChangeAction;
    private int _fadeGeneration;
    // The end watch is armed on every play: its wait and callback are made once per stream.
    private readonly WaitForEndAudioSource _endOfSound;
    private readonly Action _onSoundEnded;
    private readonly CoroutineHandler.Wait _endWatch;

    public AudioStream(AudioSource? src, AudioStreamContainer? container, bool customSource)
    {
        _src = src;
        _endOfSound = new WaitForEndAudioSource(src);
        _onSoundEnded = OnSoundEnded;
        _endWatch = CoroutineHandler.InstructionCallback(_endOfSound, _onSoundEnded, repeating: false);
        _container = container;
        _customSource = customSource;
        if (src is not null)
            src.PlayOnAwake = false;
        container?.BindStream(this);
    }

    /// <summary>Run once when the sound ends by itself.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Run once whenever the stream stops, natural end included.</summary>
    public Action? OnStop { get; set; }

    internal bool IsCustomSource => _customSource;

    /// <summary>Raised each time the stream stops a sound; a handle is live only for the sound it was made for.</summary>
    internal int SoundId { get; private set; }

    internal AudioStreamContainer? Container => _container;

    /// <summary>The stream's own volume factor; the source gets it times the group's volume and multiplier.</summary>
    public float Volume
    {
        get => _volumeSelf;
        set
        {
            _volumeSelf = value;
            if (_src != null)
                _src.Volume = (_container?.VolumeMultiplierForStreams() ?? 1f) * value;
        }
    }

    public float Pitch
    {
        get => _src != null ? _src.Pitch : 1f;
        set
        {
            if (_src != null)
                _src.Pitch = value;
        }
    }

    public float Time
    {
        get => _src != null ? _src.Time : 0f;
        set
        {
            if (_src != null)
                _src.Time = value;
        }
    }

    public bool Loop
    {
        get => _sequencePlaying is not null ? _sequencePlaying.Loop : _src != null && _src.Loop;
        set
        {
            if (!_busy)
            {
                if (_src != null)
                    _src.Loop = value;
                return;
            }
            if (_sequencePlaying is not null)
            {
                _sequencePlaying.Loop = value;
                return;
            }
            if (_src != null)
                _src.Loop = value;
            // A looping clip never ends by itself; switching looping off arms the end watch again.
            if (value)
                KillSoundStopMonitor();
            else
                StartSoundStopMonitor();
        }
    }

    /// <summary>Mute of the source; setting it mutes this stream on top of its group's mute.</summary>
    public bool Mute
    {
        get => _src != null && _src.Mute;
        set
        {
            _muteSelf = value;
            if (_src != null)
                _src.Mute = value || (_container?.IsMuted() ?? false);
        }
    }

    public AudioMixerGroup? OutputMixerGroup
    {
        get => _src != null ? _src.OutputAudioMixerGroup : null;
        set
        {
            if (_src != null)
                _src.OutputAudioMixerGroup = value;
        }
    }

    public bool IgnoreListenerPause
    {
        get => _src != null && _src.IgnoreListenerPause;
        set
        {
            if (_src != null)
                _src.IgnoreListenerPause = value;
        }
    }

    /// <summary>Seconds until the clip ends at the current pitch; 0 when idle.</summary>
    public float TimeLeft
    {
        get
        {
            if (!_busy || _src == null || _src.Clip is null)
                return 0f;
            return (_src.Clip.Length - _src.Time) / PitchMagnitude;
        }
    }

    /// <summary>The sequence's full length while one plays, else the clip's length at the current pitch.</summary>
    public float Length
    {
        get
        {
            if (_sequencePlaying is not null)
                return _sequencePlaying.Length;
            var clip = GetClip();
            return clip is null ? 0f : clip.Length / PitchMagnitude;
        }
    }

    private float PitchMagnitude => MathF.Max(MathF.Abs(Pitch), 0.01f);

    /// <summary>A stream counts as present while its audio source exists.</summary>
    public static implicit operator bool(AudioStream? stream) => stream is not null && stream._src != null;

    public PlayingSound Play(AudioHandler handler, bool firstOnly)
    {
        if (_src == null)
        {
            LogMessage("Play is called on null AudioSource", true);
            return new PlayingSound();
        }
        // A stream is only handed out idle; should one be replayed while busy, its current sound ends properly first,
        // so the handles of that sound go inert before anything of the new one is set.
        if (_busy)
            Stop();

        OnComplete = handler.CompleteAction;
        OnStop = handler.StopAction;

        _src.IgnoreListenerPause = handler.IgnorePauseValue;
        _src.OutputAudioMixerGroup = handler.MixerGroupValue;
        _src.Pitch = handler.Pitch();
        _src.Mute = _container?.IsMuted() ?? false;

        _paused = false;
        _busy = true;
        _muteSelf = false;
        Volume = handler.VolumeValue;

        var clips = handler.AudioClips;
        if (firstOnly)
        {
            var clip = clips.Length > 0 ? clips[0] : null;
            _src.Loop = handler.Loop();
            _src.Clip = clip;
            if (clip is not null)
            {
                var start = handler.StartTimeValue;
                _src.Time = start > 0 && clip.Length > 0 ? start % clip.Length : 0f;
                _src.Play();
            }
            if (!handler.Loop() && handler.ManagedCallStop)
                StartSoundStopMonitor();
        }
        else
        {
            _src.Loop = false;
            _src.Time = 0;
            _sequencePlaying = new AudioSequenceStream(this, handler);
        }
        return new PlayingSound(this);
    }

    /// <summary>The natural end: the completion callback once, then the stop.</summary>
    public void CompleteStream()
    {
        if (_busy && OnComplete is { } complete)
        {
            OnComplete = null;
            try
            {
                complete();
            }
            catch (Exception e)
            {
                AudioModuleUtils.LogException(e, "Audio On Complete");
            }
        }
        Stop();
    }

    public void Stop()
    {
        if (!_busy)
            return;
        KillFade();
        if (_sequencePlaying is not null)
        {
            _sequencePlaying.StopCoroutine();
            _sequencePlaying = null;
        }
        if (_customSource)
        {
            _container?.UnbindStream(this);
            _container = null;
        }
        KillSoundStopMonitor();
        _paused = false;
        _busy = false;
        SoundId++;
        if (_src != null)
        {
            _src.Stop();
            _src.Clip = null;
        }
        if (OnStop is { } stop)
        {
            OnStop = null;
            try
            {
                stop();
            }
            catch (Exception e)
            {
                AudioModuleUtils.LogException(e, "Audio On Stop");
            }
        }
    }

    /// <summary>Fades to silence over the duration (at most the time left of a non-looping clip), then stops.</summary>
    public void Stop(float fadeDuration)
    {
        if (fadeDuration <= 0)
        {
            Stop();
            return;
        }
        if (!_busy)
            return;
        KillFade();
        _smoothVolumeChangeAction = CoroutineHandler.Start(SmoothVolumeAction(fadeDuration, 0f, Stop));
    }

    public void Pause(bool pause)
    {
        if (_src == null)
        {
            LogMessage("Pause is called on null AudioSource", true);
            return;
        }
        if (!_busy)
        {
            LogMessage("Pause is called on non-playing AudioStream", true);
            return;
        }
        if (_paused == pause)
            return;
        _paused = pause;
        if (pause)
            _src.Pause();
        else
            _src.UnPause();
    }

    public bool IsSequence() => _sequencePlaying is not null;

    public bool IsPlaying() => _busy;

    public bool IsPlaying(string sndName) => _busy && GetClipName() == sndName;

    /// <summary>Counts this stream when it is busy and the name is empty or matches.</summary>
    public bool IsPlaying(string sndName, ref int counter)
    {
        if (!_busy || !(string.IsNullOrEmpty(sndName) || GetClipName() == sndName))
            return false;
        counter++;
        return true;
    }

    public bool IsPaused() => _paused;

    public AudioClip? GetClip() => _src != null ? _src.Clip : null;

    public string GetClipName() => GetClip()?.Name ?? string.Empty;

    public string GetName() => _src != null ? _src.GameObject.Name : "source is missing";

    public AudioSource? GetSource() => _src != null ? _src : null;

    public void StartSoundStopMonitor()
    {
        if (_soundStopMonitor is not null || _src == null)
            return;
        // The watch and its handle are reused: the stream drops the handle whenever the watch ends or is stopped.
        _endWatch.Reset();
        _soundStopMonitor = EngineLoop.Current.Coroutines.StartReusable(_endWatch);
    }

    public void KillSoundStopMonitor()
    {
        CoroutineHandler.Stop(_soundStopMonitor);
        _soundStopMonitor = null;
    }

    private void OnSoundEnded()
    {
        _soundStopMonitor = null;
        CompleteStream();
    }

    public void OnGroupMute(bool muted)
    {
        if (!_muteSelf && _src != null)
            _src.Mute = muted;
    }

    public void OnGroupVolume(float volume)
    {
        if (_src != null)
            _src.Volume = _volumeSelf * volume;
    }

    /// <summary>Moves the source volume to a target at a steady rate, then runs the callback.</summary>
    public IEnumerator SmoothVolumeAction(float duration, float target, Action? callback)
    {
        var generation = ++_fadeGeneration;
        if (_src == null)
            yield break;
        if (!Loop)
            duration = MathF.Min(duration, TimeLeft);
        target = Math.Clamp(target, 0f, 1f);
        if (duration <= 0)
        {
            _src.Volume = target;
            callback?.Invoke();
            ClearFade(generation);
            yield break;
        }
        var rate = MathF.Abs(_src.Volume - target) / duration;
        while (true)
        {
            if (_src == null)
                yield break;
            if (_src.Volume == target)
            {
                callback?.Invoke();
                ClearFade(generation);
                yield break;
            }
            var dt = _src.IgnoreListenerPause ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
            _src.Volume = MoveTowards(_src.Volume, target, rate * dt);
            yield return null;
        }
    }

    private void ClearFade(int generation)
    {
        // A callback may have started a new fade on this stream; that one keeps its handle.
        if (generation == _fadeGeneration)
            _smoothVolumeChangeAction = null;
    }

    private void KillFade()
    {
        CoroutineHandler.Stop(_smoothVolumeChangeAction);
        _smoothVolumeChangeAction = null;
        _fadeGeneration++;
    }

    internal static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static void LogMessage(string msg, bool error)
    {
        if (error)
            Log.Error("AudioStream: " + msg);
    }

    public void LogClip(string msg, bool error)
    {
        if (error)
            Log.Error("Audio " + GetName() + " [" + GetClipName() + "] " + msg);
    }
}
