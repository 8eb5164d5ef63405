namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its scene object. Every frame, after timed sequences and tweens,
/// each layer's state advances by the frame time × state speed × its speed parameter (0 freezes the pose), the
/// clip's events that were passed fire, at most one transition per layer is taken, and the pose is applied when
/// the time or the state changed. <see cref="Play"/> jumps to a state at a normalized time and applies the pose at
/// once, which scrubs a frozen clip.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>A frame never fires a looping clip's events for more than this many passes.</summary>
    private const int MaxLoopsPerFrame = 8;

    private AnimatorController? _controller;
    private Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private AnimatorParameterType[] _parameterTypes = System.Array.Empty<AnimatorParameterType>();
    private float[] _values = System.Array.Empty<float>();
    private LayerPlayback[] _layers = System.Array.Empty<LayerPlayback>();
    private bool _bound;
    private bool _reportedFailure;

    /// <summary>The state machine to play; assigning one restarts it from its default states.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            if (Awoken)
                Rebind();
        }
    }

    /// <summary>Multiplies the speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real time instead of game time (keeps playing while the time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    public int LayerCount => _layers.Length;

    protected override void Awake()
    {
        if (!_bound)
            Rebind();
    }

    protected override void OnEnable() => EngineLoop.Current.GetSystem<AnimatorSystem>().Add(this);

    protected override void OnDisable() => EngineLoop.Current.FindSystem<AnimatorSystem>()?.Remove(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // A copy plays on its own: fresh parameter values and times, bound again when it wakes.
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _parameterTypes = System.Array.Empty<AnimatorParameterType>();
        _values = System.Array.Empty<float>();
        _layers = System.Array.Empty<LayerPlayback>();
        _bound = false;
        _reportedFailure = false;
    }

    /// <summary>Resets every parameter to its default and enters every layer's default state at time 0.</summary>
    public void Rebind()
    {
        _bound = true;
        _reportedFailure = false;
        var controller = _controller;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        if (controller is null)
        {
            _parameterTypes = System.Array.Empty<AnimatorParameterType>();
            _values = System.Array.Empty<float>();
            _layers = System.Array.Empty<LayerPlayback>();
            return;
        }
        var parameters = controller.Parameters;
        _parameterTypes = new AnimatorParameterType[parameters.Count];
        _values = new float[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            _parameterIndex[parameters[i].Name] = i;
            _parameterTypes[i] = parameters[i].Type;
            _values[i] = parameters[i].Default;
        }
        _layers = new LayerPlayback[controller.Layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = controller.Layers[i];
            _layers[i] = new LayerPlayback { State = layer.DefaultState is { } d ? layer.FindState(d) : null, Time = 0f, Dirty = true };
        }
        ApplyDirtyPoses();
    }

    public void SetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => SetValue(name, AnimatorParameterType.Trigger, 0f);

    public void SetFloat(string name, float value) => SetValue(name, AnimatorParameterType.Float, value);

    public void SetBool(string name, bool value) => SetValue(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public float GetFloat(string name) => TryIndex(name, AnimatorParameterType.Float, out var i) ? _values[i] : 0f;

    public bool GetBool(string name) => TryIndex(name, AnimatorParameterType.Bool, out var i) && _values[i] != 0f;

    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => TryIndex(name, AnimatorParameterType.Trigger, out var i) && _values[i] != 0f;

    /// <summary>
    /// Jumps a layer to a state at a normalized time and applies its pose now. With the default time the state
    /// restarts from 0 unless it is already playing, in which case it continues.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length)
        {
            Log.Error($"Animator: layer {layer} does not exist on '{SafeName}'.", this);
            return;
        }
        var state = _controller!.Layers[layer].FindState(stateName);
        if (state is null)
        {
            Log.Error($"Animator: state '{stateName}' does not exist on layer {layer} of '{SafeName}'.", this);
            return;
        }
        ref var playback = ref _layers[layer];
        var keepTime = float.IsNegativeInfinity(normalizedTime) && ReferenceEquals(playback.State, state);
        playback.State = state;
        if (!keepTime)
            playback.Time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        playback.Dirty = true;
        ApplyDirtyPoses();
    }

    /// <summary>The state a layer is in and how far it has played.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].State is not { } state)
            return new AnimatorStateInfo(string.Empty, 0f, 0f, 0f, false);
        return new AnimatorStateInfo(state.Name, _layers[layer].Time, state.Length, EffectiveSpeed(state), state.IsLooping);
    }

    /// <summary>Advances every layer by a time step (the animator system calls this once per frame).</summary>
    internal void Advance(float deltaTime)
    {
        if (_controller is null)
            return;
        EnsureBound();
        var layers = _layers;
        for (var li = 0; li < layers.Length; li++)
        {
            if (layers[li].State is not { } state)
                continue;
            var speed = EffectiveSpeed(state);
            if (speed != 0f && deltaTime > 0f)
            {
                var previous = layers[li].Time;
                var time = previous + deltaTime * speed / state.Length;
                if (time < 0f && !state.IsLooping)
                    time = 0f;
                layers[li].Time = time;
                layers[li].Dirty = true;
                if (speed > 0f && state.Clip is { Events.Count: > 0 } clip)
                {
                    FireEvents(clip, previous, time);
                    // An event may have restarted the animator or jumped this layer; its pose is already applied.
                    if (!ReferenceEquals(layers, _layers) || !ReferenceEquals(layers[li].State, state))
                        return;
                }
            }
            TryTransition(_controller.Layers[li], ref layers[li]);
        }
        ApplyDirtyPoses();
    }

    private void TryTransition(AnimatorLayer layer, ref LayerPlayback playback)
    {
        // Index loops: enumerating the read-only lists would allocate every frame.
        var current = playback.State!;
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            if (any[i].Destination != current.Name && Holds(any[i], playback.Time))
            {
                Enter(layer, ref playback, any[i]);
                return;
            }
        }
        var own = current.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], playback.Time))
            {
                Enter(layer, ref playback, own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition transition, float time)
    {
        if (transition.HasExitTime && time < transition.ExitTime)
            return false;
        var conditions = transition.Conditions;
        if (conditions.Count == 0)
            return transition.HasExitTime; // a transition without conditions or exit time would fire every frame
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!_parameterIndex.TryGetValue(c.Parameter, out var index))
                return false;
            var value = _values[index];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.BoolTrue => value != 0f,
                AnimatorConditionMode.BoolFalse => value == 0f,
                AnimatorConditionMode.FloatGreater => value > c.Threshold,
                AnimatorConditionMode.FloatLess => value < c.Threshold,
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Enter(AnimatorLayer layer, ref LayerPlayback playback, AnimatorTransition transition)
    {
        var destination = layer.FindState(transition.Destination);
        if (destination is null)
        {
            ReportOnce($"Animator: transition to missing state '{transition.Destination}' on layer '{layer.Name}' of '{SafeName}'.");
            return;
        }
        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger && _parameterIndex.TryGetValue(conditions[i].Parameter, out var index))
                _values[index] = 0f;
        }
        playback.State = destination;
        playback.Time = 0f;
        playback.Dirty = true;
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        if (!clip.IsLooping)
        {
            FireRange(events, from, Math.Min(to, 1f), includeStart: from == 0f);
            return;
        }
        var firstLoop = MathF.Floor(from);
        var lastLoop = Math.Min(MathF.Floor(to), firstLoop + MaxLoopsPerFrame);
        for (var loop = firstLoop; loop <= lastLoop; loop++)
            FireRange(events, from - loop, Math.Min(to - loop, 1f), includeStart: from - loop <= 0f);
    }

    // Fires events with from < t ≤ to (and t == from when the range starts the clip).
    private void FireRange(IReadOnlyList<AnimationClip.AnimationEvent> events, float from, float to, bool includeStart)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].NormalizedTime;
            if ((t > from || (includeStart && t >= from)) && t <= to)
            {
                try
                {
                    events[i].Callback(GameObject);
                }
                catch (Exception e)
                {
                    Log.Error($"Animator: an event of '{SafeName}' threw {e.GetType().Name}: {e.Message}", this);
                }
            }
        }
    }

    private void ApplyDirtyPoses()
    {
        for (var li = 0; li < _layers.Length; li++)
        {
            if (!_layers[li].Dirty)
                continue;
            _layers[li].Dirty = false;
            if (_layers[li].State is not { Clip: { } clip } state)
                continue;
            var t = _layers[li].Time;
            var poseTime = state.IsLooping ? t - MathF.Floor(t) : t;
            try
            {
                clip.Sample(GameObject, poseTime);
            }
            catch (Exception e)
            {
                ReportOnce($"Animator: clip '{clip.Name}' of '{SafeName}' threw {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private float EffectiveSpeed(AnimatorState state)
    {
        var speed = state.Speed * Speed;
        if (state.SpeedParameter is { } p && _parameterIndex.TryGetValue(p, out var i))
            speed *= _values[i];
        return float.IsFinite(speed) ? speed : 0f;
    }

    private void SetValue(string name, AnimatorParameterType type, float value)
    {
        if (TryIndex(name, type, out var i))
            _values[i] = value;
    }

    private bool TryIndex(string name, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        if (_parameterIndex.TryGetValue(name, out index) && _parameterTypes[index] == type)
            return true;
        Log.Warning($"Animator: '{SafeName}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.", this);
        return false;
    }

    private void EnsureBound()
    {
        if (!_bound)
            Rebind();
    }

    private void ReportOnce(string message)
    {
        if (_reportedFailure)
            return;
        _reportedFailure = true;
        Log.Error(message, this);
    }

    private struct LayerPlayback
    {
        public AnimatorState? State;
        public float Time;
        public bool Dirty;
    }
}
