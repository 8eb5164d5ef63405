using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// The caller's handle on a sound. Live while its stream plays that sound; the stream's stop disposes it, after which
/// every change is ignored and every read gives its neutral value, so a kept handle never reaches a reused stream.
/// Yielding it from a timed sequence waits for the sound's end.
/// </summary>
public sealed class PlayingSound : IEnumerator, IDisposable
{
    public const string LogPrefix = "AudioController: ";

    private AudioStream? _stream;
    private bool _isPlaying;
    private readonly bool _allowWarnings;

    /// <summary>An inert handle.</summary>
    public PlayingSound()
    {
    }

    /// <summary>A handle on the stream's current sound; inert unless the stream is present and busy.</summary>
    public PlayingSound(AudioStream? stream)
    {
        if (!stream || !stream!.IsPlaying())
            return;
        _stream = stream;
        _isPlaying = true;
        _allowWarnings = true;
        stream.OnStop += Dispose;
    }

    /// <summary>Live, without the warning that reads of a completed handle give.</summary>
    internal bool IsLive => _isPlaying;

    internal AudioStream? Stream => _isPlaying ? _stream : null;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => _isPlaying;

    void IEnumerator.Reset()
    {
    }

    public static implicit operator float(PlayingSound? sound) => sound?.TimeLeft() ?? 0f;

    public bool IsPlaying() => CheckAllow() && _stream!.IsPlaying();

    public bool IsSequence() => CheckAllow() && _stream!.IsSequence();

    public bool IsPaused() => CheckAllow() && _stream!.IsPaused();

    public float Volume() => CheckAllow() ? _stream!.Volume : 1f;

    public bool Mute() => CheckAllow() && _stream!.Mute;

    public bool Loop() => CheckAllow() && _stream!.Loop;

    public bool IgnoreListenerPause() => CheckAllow() && _stream!.IgnoreListenerPause;

    public AudioClip? Clip() => CheckAllow() ? _stream!.GetClip() : null;

    public float Length() => CheckAllow() ? _stream!.Length : 0f;

    public float TimeLeft()
    {
        if (!CheckAllow())
            return 0f;
        return _stream!.IsSequence() ? _stream.Length : _stream.TimeLeft;
    }

    public float Time() => CheckAllow() ? _stream!.Time : 0f;

    public PlayingSound Volume(float volume)
    {
        if (_isPlaying)
            _stream!.Volume = volume < 0 ? 1f : volume;
        return this;
    }

    public PlayingSound Loop(bool loop)
    {
        if (_isPlaying)
            _stream!.Loop = loop;
        return this;
    }

    public PlayingSound Mute(bool mute)
    {
        if (_isPlaying)
            _stream!.Mute = mute;
        return this;
    }

    public PlayingSound Pitch(float pitch)
    {
        if (_isPlaying)
            _stream!.Pitch = pitch;
        return this;
    }

    public PlayingSound MixerGroup(AudioMixerGroup? group)
    {
        if (_isPlaying)
            _stream!.OutputMixerGroup = group;
        return this;
    }

    public PlayingSound Time(float time)
    {
        if (_isPlaying)
            _stream!.Time = time;
        return this;
    }

    public PlayingSound Pause(bool paused)
    {
        if (_isPlaying)
            _stream!.Pause(paused);
        return this;
    }

    public PlayingSound Stop()
    {
        if (_isPlaying)
            _stream!.Stop();
        return this;
    }

    public PlayingSound Stop(float fadeDuration)
    {
        if (_isPlaying)
            _stream!.Stop(fadeDuration);
        return this;
    }

    public PlayingSound Wait() => this;

    /// <summary>Runs the action when the sound ends by itself; at once when the handle is not live.</summary>
    public PlayingSound OnComplete(Action? action)
    {
        if (action is null)
            return this;
        if (_isPlaying)
            _stream!.OnComplete += action;
        else
            action();
        return this;
    }

    /// <summary>Runs the action when the sound stops for any reason; at once when the handle is not live.</summary>
    public PlayingSound OnStop(Action? action)
    {
        if (action is null)
            return this;
        if (_isPlaying)
            _stream!.OnStop += action;
        else
            action();
        return this;
    }

    /// <summary>The audio source, only for a live handle on a caller-supplied source.</summary>
    public bool TryGetSource(out AudioSource? source)
    {
        source = _isPlaying && _stream!.IsCustomSource ? _stream.GetSource() : null;
        return source is not null;
    }

    public void Dispose()
    {
        if (_stream is not null)
            _stream.OnStop -= Dispose;
        _isPlaying = false;
        _stream = null;
    }

    private bool CheckAllow()
    {
        if (_isPlaying)
            return true;
        if (AudioModuleUtils.DevelopmentBuild && _allowWarnings)
            Log.Warning(LogPrefix + "Can not access the stream because it is already completed!");
        return false;
    }
}
