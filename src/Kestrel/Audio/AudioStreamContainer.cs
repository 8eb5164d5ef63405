using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// One sound group: its volume, mute and solo mode, and a pool of streams that grows to the most sounds the group
/// has played at once. Volume and mute are read from the stored settings when the group is built.
/// </summary>
public sealed class AudioStreamContainer
{
    public const string SettingsVolumePref = "volume";
    public const string SettingsMutedPref = "muted";

    private readonly GameObject _srcParent;
    private readonly string _streamTypeName;
    private readonly AudioGroupSettings _groupSettings;
    private readonly List<AudioStream> _elements = new();
    private float _volume;
    private bool _mute;
    private bool _soloPlaying;
    private Coroutine? _fadeVolumeAction;

    public AudioStreamContainer(AudioGroupSettings settings, string name)
    {
        _streamTypeName = name;
        _groupSettings = settings;
        _srcParent = new GameObject("[" + name + "] AudioSources");
        EngineObject.DontDestroyOnLoad(_srcParent);
        _volume = StorageModule.GetValueInRange(SettingsVolumePref + name, 1f, 0f, 1f, outsideGivesDefault: true);
        _mute = StorageModule.GetValueInRange(SettingsMutedPref + name, 0, 0, 1) == 1;
        _soloPlaying = settings.IsSoloGroup;
    }

    public event CounterCallback? OnSoundPlayingRequest;

    public event CounterCallback? OnStopSound;

    public event Action<float>? OnGroupVolumeChanged;

    public event Action<bool>? OnGroupMuted;

    public string Name => _streamTypeName;

    public AudioGroupSettings Settings => _groupSettings;

    /// <summary>Every stream bound to the group, pooled or on a caller-supplied source.</summary>
    public IReadOnlyList<AudioStream> Elements => _elements;

    public float Volume
    {
        get => _volume;
        set => SetVolume(value, false);
    }

    public bool Solo
    {
        get => _soloPlaying;
        set => _soloPlaying = value;
    }

    public bool IsMusicLike() => _groupSettings.IsMusicLike;

    public bool IsMuted() => _mute;

    public float VolumeMultiplierForStreams() => _volume * _groupSettings.VolumeMultiplier;

    /// <summary>An idle pooled stream, or a new one on a new audio source of the group.</summary>
    public AudioStream GetEmpty()
    {
        foreach (var stream in _elements)
        {
            if (!stream.IsCustomSource && !stream.IsPlaying() && stream)
                return stream;
        }
        var source = _srcParent.AddComponent<AudioSource>();
        return new AudioStream(source, this, false);
    }

    /// <summary>Stops every sound of that clip name (any letter case); returns how many, as listeners adjust it.</summary>
    public int StopSound(string sndName)
    {
        if (string.IsNullOrEmpty(sndName))
            return 0;
        var count = 0;
        for (var i = 0; i < _elements.Count; i++)
        {
            var stream = _elements[i];
            if (!stream.IsPlaying() || !string.Equals(stream.GetClipName(), sndName, StringComparison.OrdinalIgnoreCase))
                continue;
            count++;
            stream.Stop();
            if (i < _elements.Count && !ReferenceEquals(_elements[i], stream))
                i--; // a caller-supplied stream left the list
        }
        OnStopSound?.Invoke(sndName, ref count);
        return count;
    }

    public bool IsSoundPlaying(string sndName)
    {
        if (string.IsNullOrEmpty(sndName))
            return false;
        var count = 0;
        foreach (var stream in _elements)
        {
            if (stream.IsPlaying() && string.Equals(stream.GetClipName(), sndName, StringComparison.OrdinalIgnoreCase))
                count++;
        }
        OnSoundPlayingRequest?.Invoke(sndName, ref count);
        return count > 0;
    }

    public bool IsSoundPlayingAny()
    {
        foreach (var stream in _elements)
        {
            if (stream.IsPlaying())
                return true;
        }
        var count = 0;
        OnSoundPlayingRequest?.Invoke(string.Empty, ref count);
        return count > 0;
    }

    /// <summary>Stops every sound of the group (each with its stop callbacks).</summary>
    public void Release()
    {
        for (var i = 0; i < _elements.Count; i++)
        {
            var stream = _elements[i];
            stream.Stop();
            if (i < _elements.Count && !ReferenceEquals(_elements[i], stream))
                i--;
        }
        var count = 0;
        OnStopSound?.Invoke(string.Empty, ref count);
    }

    /// <summary>A handle on the first sound of that clip name (any letter case), or null.</summary>
    public PlayingSound? GetPlaying(string sndName)
    {
        if (string.IsNullOrEmpty(sndName))
            return null;
        foreach (var stream in _elements)
        {
            if (stream.IsPlaying() && string.Equals(stream.GetClipName(), sndName, StringComparison.OrdinalIgnoreCase))
                return new PlayingSound(stream);
        }
        return null;
    }

    public IEnumerable<PlayingSound> GetAllPlaying()
    {
        for (var i = 0; i < _elements.Count; i++)
        {
            if (_elements[i].IsPlaying())
                yield return new PlayingSound(_elements[i]);
        }
    }

    public void BindStream(AudioStream stream)
    {
        if (!_elements.Contains(stream))
            _elements.Add(stream);
    }

    public void UnbindStream(AudioStream stream) => _elements.Remove(stream);

    public void Mute(bool param, bool saveSettings)
    {
        _mute = param;
        if (saveSettings)
            StorageModule.SetValue(SettingsMutedPref + _streamTypeName, param ? 1 : 0);
        foreach (var stream in _elements)
            stream.OnGroupMute(param);
        OnGroupMuted?.Invoke(param);
    }

    public void SetVolume(float volume, bool saveSettings)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (saveSettings)
            StorageModule.SetValue(SettingsVolumePref + _streamTypeName, volume);
        var product = _groupSettings.VolumeMultiplier * volume;
        foreach (var stream in _elements)
            stream.OnGroupVolume(product);
        OnGroupVolumeChanged?.Invoke(product);
        _volume = volume;
    }

    /// <summary>Fades the group volume to a target over about the duration (five steps a second, real time).</summary>
    public void SetVolume(float volume, float duration, bool saveSettings)
    {
        if (duration <= 0)
        {
            SetVolume(volume, saveSettings);
            return;
        }
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (saveSettings)
            StorageModule.SetValue(SettingsVolumePref + _streamTypeName, volume);
        CoroutineHandler.Stop(_fadeVolumeAction);
        _fadeVolumeAction = CoroutineHandler.Start(FadeGroupVolume(volume, duration));
    }

    private IEnumerator FadeGroupVolume(float target, float duration)
    {
        target = Math.Clamp(target, 0f, 1f);
        var step = MathF.Abs(_volume - target) / duration * 0.2f;
        while (_volume != target)
        {
            _volume = AudioStream.MoveTowards(_volume, target, step);
            var product = _volume * _groupSettings.VolumeMultiplier;
            foreach (var stream in _elements)
                stream.OnGroupVolume(product);
            OnGroupVolumeChanged?.Invoke(product);
            yield return WaitForSecondsRealtime.Of(0.2f);
        }
        _fadeVolumeAction = null;
    }
}
