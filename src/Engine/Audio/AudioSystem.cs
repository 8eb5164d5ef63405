namespace Engine;

/// <summary>
/// Advances every playing audio source on the engine's unscaled clock at the start of each frame, so that sound
/// ends are seen by this frame's Update and timed sequences. Only playing and paused sources are visited.
/// </summary>
internal sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _active = new();
    private float _masterVolume = 1f;
    private bool _listenerPaused;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            AudioDevice.Current.SetMasterVolume(_masterVolume);
        }
    }

    public bool ListenerPaused
    {
        get => _listenerPaused;
        set
        {
            if (_listenerPaused == value)
                return;
            _listenerPaused = value;
            for (var i = 0; i < _active.Count; i++)
                _active[i].ApplyPauseToVoice();
        }
    }

    /// <summary>Sources currently playing or paused.</summary>
    public int ActiveCount => _active.Count;

    public void Install(EngineLoop loop)
    {
        AudioDevice.Current.SetMasterVolume(_masterVolume);
        loop.AddHook(FramePhase.MainThreadQueue, Advance, order: HookOrder.AudioAdvance);
    }

    internal void Activate(AudioSource source)
    {
        if (source.ActiveIndex >= 0)
            return;
        source.ActiveIndex = _active.Count;
        _active.Add(source);
    }

    internal void Deactivate(AudioSource source)
    {
        var index = source.ActiveIndex;
        if (index < 0 || index >= _active.Count || !ReferenceEquals(_active[index], source))
            return;
        // Swap-remove keeps this O(1); the visiting order of sources does not matter.
        var last = _active[^1];
        _active[index] = last;
        last.ActiveIndex = index;
        _active.RemoveAt(_active.Count - 1);
        source.ActiveIndex = -1;
    }

    internal void RefreshVolumes(AudioMixerGroup group)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (ReferenceEquals(_active[i].OutputAudioMixerGroup, group))
                _active[i].ApplyVolumeToVoice();
        }
    }

    private void Advance()
    {
        var dt = Time.UnscaledDeltaTime;
        // Backwards: a source that ends removes itself by swapping with the last one, which was already visited.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            if (i >= _active.Count)
                continue;
            _active[i].Advance(dt, _listenerPaused);
        }
    }
}
