using Engine;

namespace Kestrel;

/// <summary>
/// A play request, built fluently and started once: clips, group, volume, loop, pitch, pauses between clips,
/// duplicates, listener pause, mixer group, start time and callbacks. Settings that shape how a sound starts can only
/// be made before the start; volume, loop, pitch, mixer group and callbacks go to the playing sound afterwards.
/// </summary>
public sealed class AudioHandler
{
    public const string LogPrefix = "AudioController: ";

    private bool _loop;
    private float _volume = 1f;
    private int _streamGroupId = (int)StreamGroup.FX;
    private bool _duplicatesAllowed = true;
    private float _pitch = 1f;
    private float _startTime;
    private bool _ignorePause;
    private readonly bool _managedCallStop = true;
    private AudioMixerGroup? _mixerGroup;
    private float[]? _intervals;
    private Action? _completeAction;
    private Action? _stopAction;
    private AudioClip?[] _audioClips;
    private PlayingSound? _playingSound;
    // Requests of one clip started at once by the facade, kept with their one-clip list for the next such request.
    private static readonly Stack<AudioHandler> _oneClipPool = new();
    private AudioClip?[]? _oneClip;

    public AudioHandler()
        : this(null)
    {
    }

    public AudioHandler(AudioClip?[]? clips) => _audioClips = clips ?? Array.Empty<AudioClip?>();

    internal AudioClip?[] AudioClips => _audioClips;

    /// <summary>
    /// A pooled request of one clip (an empty request for none, as a name that was not found gives), to be started
    /// at once and handed back with <see cref="Return"/>: a sound played and forgotten makes nothing new.
    /// </summary>
    internal static AudioHandler RentOneClip(AudioClip? clip, bool found)
    {
        var handler = _oneClipPool.Count > 0 ? _oneClipPool.Pop() : new AudioHandler();
        if (found)
        {
            handler._oneClip ??= new AudioClip?[1];
            handler._oneClip[0] = clip;
            handler._audioClips = handler._oneClip;
        }
        return handler;
    }

    /// <summary>Puts a started one-clip request back with every setting at its default.</summary>
    internal static void Return(AudioHandler handler)
    {
        if (handler._oneClip is not null)
            handler._oneClip[0] = null;
        handler._audioClips = Array.Empty<AudioClip?>();
        handler._loop = false;
        handler._volume = 1f;
        handler._streamGroupId = (int)StreamGroup.FX;
        handler._duplicatesAllowed = true;
        handler._pitch = 1f;
        handler._startTime = 0f;
        handler._ignorePause = false;
        handler._mixerGroup = null;
        handler._intervals = null;
        handler._completeAction = null;
        handler._stopAction = null;
        handler._playingSound = null;
        _oneClipPool.Push(handler);
    }

    internal float VolumeValue => _volume;

    internal int StreamGroupId => _streamGroupId;

    internal bool IgnorePauseValue => _ignorePause;

    internal float StartTimeValue => _startTime;

    internal bool ManagedCallStop => _managedCallStop;

    internal AudioMixerGroup? MixerGroupValue => _mixerGroup;

    internal float[]? IntervalsValue => _intervals;

    internal Action? CompleteAction => _completeAction;

    internal Action? StopAction => _stopAction;

    /// <summary>A live handle exists.</summary>
    public bool IsSoundStarted => _playingSound is { IsLive: true };

    private bool Started => _playingSound.HasValue;

    public PlayingSound Start() => Start(null);

    public PlayingSound Play() => Start(null);

    public PlayingSound Play(AudioSource? source) => Start(source);

    /// <summary>Starts the request, on the given audio source instead of a pooled one when there is one.</summary>
    public PlayingSound Start(AudioSource? source)
    {
        if (_audioClips.Length == 0)
        {
            // Nothing to play: the sound is over before it began.
            _completeAction?.Invoke();
            _stopAction?.Invoke();
            _playingSound = new PlayingSound();
            return _playingSound.Value;
        }
        var group = AudioControllerBase.GetGroup(_streamGroupId);
        if (group is null)
        {
            _playingSound = new PlayingSound();
            return _playingSound.Value;
        }
        if (!_duplicatesAllowed)
        {
            foreach (var clip in _audioClips)
            {
                if (clip is null || group.GetPlaying(clip.Name) is not { IsLive: true } playing)
                    continue;
                if (_completeAction is not null)
                    playing.OnComplete(_completeAction);
                if (_stopAction is not null)
                    playing.OnStop(_stopAction);
                _playingSound = playing;
                return playing;
            }
        }
        if (group.Solo)
            group.Release();
        var stream = source != null ? new AudioStream(source, group, true) : group.GetEmpty();
        var isSequence = _audioClips.Length >= 2 || _intervals is { Length: > 0 };
        _playingSound = stream.Play(this, !isSequence);
        _completeAction = null;
        return _playingSound.Value;
    }

    /// <summary>The running handle, starting the request first if it has not started.</summary>
    public PlayingSound Wait() => _playingSound ?? Start();

    public PlayingSound Playing() => Wait();

    /// <summary>A voice line driving a talking animation: true now, false when the line completes. Null when voices are muted.</summary>
    public PlayingSound? StartPhrase(Action<bool>? animationAction)
    {
        if (!Started)
            _streamGroupId = (int)StreamGroup.VOICE;
        var group = AudioControllerBase.GetGroup(_streamGroupId);
        if (group is null || group.IsMuted())
            return null;
        if (animationAction is not null)
        {
            animationAction(true);
            OnComplete(() => animationAction(false));
        }
        return Wait();
    }

    /// <summary>Pauses and clips in order, each clip at the request's pitch plus one frame; a trailing pause counts too.</summary>
    public float CalculateFullLength()
    {
        var total = 0f;
        var pending = 0f;
        var pitch = MathF.Max(MathF.Abs(_pitch), 0.01f);
        for (var i = 0; i < _audioClips.Length; i++)
        {
            if (_intervals is not null && i < _intervals.Length)
                pending += _intervals[i];
            var clip = _audioClips[i];
            if (clip is null)
                continue;
            total += pending + clip.Length / pitch + Engine.Time.DeltaTime;
            pending = 0f;
        }
        return total + pending;
    }

    public AudioHandler Group(int index)
    {
        if (CheckAllowSetBefore("Group"))
            _streamGroupId = index;
        return this;
    }

    public AudioHandler AllowDuplicate(bool allowed)
    {
        if (CheckAllowSetBefore("AllowDuplicate"))
            _duplicatesAllowed = allowed;
        return this;
    }

    public AudioHandler IgnorePause(bool ignore)
    {
        if (CheckAllowSetBefore("Ignore Pause"))
            _ignorePause = ignore;
        return this;
    }

    public AudioHandler StartTime(float seconds)
    {
        if (CheckAllowSetBefore("StartTime"))
            _startTime = seconds;
        return this;
    }

    public AudioHandler Intervals(float[]? intervals)
    {
        if (CheckAllowSetBefore("Intervals"))
            _intervals = intervals;
        return this;
    }

    /// <summary>Adds to the existing pauses entry by entry, or sets them when there are none.</summary>
    public AudioHandler AddIntervals(float[]? values)
    {
        if (values is null || values.Length == 0 || !CheckAllowSetBefore("Intervals"))
            return this;
        if (_intervals is { Length: > 0 })
        {
            for (var i = 0; i < values.Length && i < _intervals.Length; i++)
                _intervals[i] += values[i];
        }
        else
        {
            _intervals = (float[])values.Clone();
        }
        return this;
    }

    public AudioHandler Volume(float volume)
    {
        var v = volume < 0 ? 1f : volume;
        if (Started)
            _playingSound!.Value.Volume(v);
        else
            _volume = v;
        return this;
    }

    public AudioHandler Loop(bool loop)
    {
        if (Started)
            _playingSound!.Value.Loop(loop);
        else
            _loop = loop;
        return this;
    }

    public AudioHandler Pitch(float pitch)
    {
        if (Started)
            _playingSound!.Value.Pitch(pitch);
        else
            _pitch = pitch;
        return this;
    }

    public AudioHandler MixerGroup(AudioMixerGroup? group)
    {
        if (Started)
            _playingSound!.Value.MixerGroup(group);
        else
            _mixerGroup = group;
        return this;
    }

    public AudioHandler OnComplete(Action? action)
    {
        if (Started)
            _playingSound!.Value.OnComplete(action);
        else
            _completeAction += action;
        return this;
    }

    public AudioHandler OnStop(Action? action)
    {
        if (Started)
            _playingSound!.Value.OnStop(action);
        else
            _stopAction += action;
        return this;
    }

    public AudioHandler Source(AudioSource? source) => this;

    public AudioHandler Stream(AudioStream? stream) => this;

    public bool Loop() => _loop;

    public float Pitch() => _pitch;

    public string GetFirstClipName() => _audioClips.Length > 0 && _audioClips[0] is { } clip ? clip.Name : "NULL";

    /// <summary>True before the start; afterwards warns that the setting can no longer change.</summary>
    public bool CheckAllowSetBefore(string variableName)
    {
        if (!Started)
            return true;
        Log.Warning(LogPrefix + "Can't be changed " + variableName + " after start");
        return false;
    }

    /// <summary>Time left of the live sound; an unstarted request starts and gives its length.</summary>
    public static implicit operator float(AudioHandler? handler)
    {
        if (handler is null)
            return 0f;
        if (handler._playingSound is { } sound)
            return sound.IsLive ? sound.TimeLeft() : 0f;
        return handler.Start().IsLive ? handler._playingSound!.Value.Length() : 0f;
    }
}
