using System.Collections;
using Engine;

namespace Kestrel;

/// <summary>
/// The caller's handle on a sound: the stream and the number of the sound it played when the handle was made. Live
/// while the stream plays that sound; once the stream stops it (and counts on to its next sound) every change is
/// ignored and every read gives its neutral value, so a kept handle never reaches a reused stream. A value, so
/// starting a sound makes nothing for the collector. Yielding it from a timed sequence waits for the sound's end.
/// </summary>
public readonly struct PlayingSound : IEnumerator
{
    public const string LogPrefix = "AudioController: ";

    private readonly AudioStream? _stream;
    private readonly bool _allowWarnings;
    private readonly int _soundId;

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
        _allowWarnings = true;
        _soundId = stream.SoundId;
    }

    internal bool IsLive => Live;

    internal AudioStream? Stream => Live ? _stream : null;

    // The stream counts its sounds: once it has stopped this one, the handle is inert, even inside the stop callbacks
    // when they start another sound on the same stream.
    private bool Live => _stream is not null && _stream.SoundId == _soundId;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => Live;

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
        if (Live)
            _stream!.Volume = volume < 0 ? 1f : volume;
        return this;
    }

    public PlayingSound Loop(bool loop)
    {
        if (Live)
            _stream!.Loop = loop;
        return this;
    }

    public PlayingSound Mute(bool mute)
    {
        if (Live)
            _stream!.Mute = mute;
        return this;
    }

    public PlayingSound Pitch(float pitch)
    {
        if (Live)
            _stream!.Pitch = pitch;
        return this;
    }

    public PlayingSound MixerGroup(AudioMixerGroup? group)
    {
        if (Live)
            _stream!.OutputMixerGroup = group;
        return this;
    }

    public PlayingSound Time(float time)
    {
        if (Live)
            _stream!.Time = time;
        return this;
    }

    public PlayingSound Pause(bool paused)
    {
        if (Live)
            _stream!.Pause(paused);
        return this;
    }

    public PlayingSound Stop()
    {
        if (Live)
            _stream!.Stop();
        return this;
    }

    public PlayingSound Stop(float fadeDuration)
    {
        if (Live)
            _stream!.Stop(fadeDuration);
        return this;
    }

    public PlayingSound Wait() => this;

    /// <summary>Runs the action when the sound ends by itself; at once when the handle is not live.</summary>
    public PlayingSound OnComplete(Action? action)
    {
        if (action is null)
            return this;
        if (Live)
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
        if (Live)
            _stream!.OnStop += action;
        else
            action();
        return this;
    }

    /// <summary>The audio source, only for a live handle on a caller-supplied source.</summary>
    public bool TryGetSource(out AudioSource? source)
    {
        source = Live && _stream!.IsCustomSource ? _stream.GetSource() : null;
        return source is not null;
    }

    private bool CheckAllow()
    {
        if (Live)
            return true;
        if (AudioModuleUtils.DevelopmentBuild && _allowWarnings)
            Log.Warning(LogPrefix + "Can not access the stream because it is already completed!");
        return false;
    }
}
