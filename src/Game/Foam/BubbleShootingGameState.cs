using System.Collections;
using Engine;

/// <summary>
/// The foam shooting stage: the thrower slides in and the player sprays foam onto the carpet until the foam covers
/// the carpet's target share (measured on <see cref="FoamCoverageGrid"/> as bubbles enter the carpet's foam volume);
/// then the thrower turns back and slides out, the stage-complete window opens, and the state finishes when it has
/// closed. The foam stays on the carpet for the cleaning stage.
/// </summary>
public sealed class BubbleShootingGameState : GameState
{
    /// <summary>Bubbles leaving the foam volume at least this far below the carpet have fallen off it.</summary>
    public const float FallenDepth = 1f;

    /// <summary>Seconds a fallen bubble still lives.</summary>
    public const float FallenLifetime = 1f;

    public const float SlideTime = 0.5f;

    /// <summary>
    /// Share of the foam's capacity above which a bubble that lands only on foam already counted pops soon: the
    /// spray never runs out of bubbles, however long the player holds it on one spot.
    /// </summary>
    public const float CrowdedShare = 0.7f;

    /// <summary>Seconds a bubble landing on counted foam still lives once the foam is crowded.</summary>
    public const float SurplusLifetime = 1.5f;

    /// <summary>Seconds between two looks at crowded foam for bubbles heaped above the carpet's foam volume.</summary>
    public const float HeapCheckInterval = 0.5f;

    private Particle[] _heapBuffer = System.Array.Empty<Particle>();

    private static readonly WaitForEndOfFrame _endOfFrame = new();

    private ParticlesHandler? _bubbleParticlesHandler;
    private SettingsButtonUIGroup? _settingsButtonUIGroup;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private FoamThrowerController? _foamThrower;
    private Collider? _fallenBubblesVolume;
    private float _foamThrowerOffset = 2.5f;
    private Carpet? _currentCarpet;
    private readonly List<Particle> _triggeredParticles = new();
    private FoamCoverageGrid? _squareFillment;
    private float _progress;
    private readonly Action<ParticleSystem> _onParticlesTrigger;

    public BubbleShootingGameState()
    {
        StateType = GameStateType.FoamShooting;
        _onParticlesTrigger = OnParticlesTrigger;
    }

    public ParticlesHandler? BubbleParticlesHandler { get => _bubbleParticlesHandler; set => _bubbleParticlesHandler = value; }

    public SettingsButtonUIGroup? SettingsButtonUIGroup { get => _settingsButtonUIGroup; set => _settingsButtonUIGroup = value; }

    public LevelProgressIconsGroup? LevelInfoUIGroup { get => _levelInfoUIGroup; set => _levelInfoUIGroup = value; }

    public FoamThrowerController? FoamThrower { get => _foamThrower; set => _foamThrower = value; }

    /// <summary>How far along z the thrower slides in at the start and out at the end.</summary>
    public float FoamThrowerOffset { get => _foamThrowerOffset; set => _foamThrowerOffset = value; }

    /// <summary>A trigger volume below the floor (its top at least <see cref="FallenDepth"/> under the carpet) that catches the bubbles that missed.</summary>
    public Collider? FallenBubblesVolume { get => _fallenBubblesVolume; set => _fallenBubblesVolume = value; }

    public Carpet? CurrentCarpet => _currentCarpet;

    /// <summary>The coverage grid of the carpet being sprayed (null before the first activation).</summary>
    public FoamCoverageGrid? Coverage => _squareFillment;

    /// <summary>Painted share over the target share; the stage is full at 1.</summary>
    public float Progress => _progress;

    protected override void OnStateActivated(LevelData currentLevelData)
    {
        if (!currentLevelData.HasStage(LevelConfigInfo.LevelStage.FoamShooting))
        {
            _stateFinished = true;
            return;
        }
        _currentCarpet = currentLevelData.InstantiatedCarpets.Count > currentLevelData.CurrentCarpetIndex
            ? currentLevelData.InstantiatedCarpets[currentLevelData.CurrentCarpetIndex]
            : null;
        if (_currentCarpet?.BubblesTrigger is not { } volume || _currentCarpet.Collider is null
            || _bubbleParticlesHandler is null || _foamThrower is null)
        {
            // Nothing to spray on (or nothing to spray with): the level goes on rather than waiting forever.
            Log.Error("BubbleShootingGameState: the carpet, its foam volume, the foam or the thrower is missing; the stage is skipped.", this);
            _stateFinished = true;
            return;
        }
        _squareFillment = new FoamCoverageGrid(volume.Bounds);
        _bubbleParticlesHandler.SetParticlesTriggerCallback(_onParticlesTrigger);
        _bubbleParticlesHandler.SetParticlesTriggerCollider(volume, false);
        _bubbleParticlesHandler.SetFallenBubblesCollider(_fallenBubblesVolume);
        _foamThrower.AimArea = _currentCarpet.Collider.Bounds;
        _levelInfoUIGroup?.ShowNextActiveIcon();
        _progress = 0f;
        StartCoroutine(PlayCarpet());
    }

    private IEnumerator PlayCarpet()
    {
        var thrower = _foamThrower!;
        thrower.GameObject.SetActive(true);
        thrower.Enabled = true;
        var z = thrower.Transform.Position.Z;
        yield return thrower.Transform.DOMoveZ(z + _foamThrowerOffset, SlideTime).SetEase(Ease.Linear).WaitForCompletion();

        var nextHeapCheck = Time.GameTime + HeapCheckInterval;
        while (_progress < 1f)
        {
            if (Time.GameTime >= nextHeapCheck)
            {
                nextHeapCheck = Time.GameTime + HeapCheckInterval;
                PopHeapedFoam();
            }
            yield return _endOfFrame;
        }

        thrower.Enabled = false;
        yield return thrower.RotateToInitialPosition(1f);
        yield return thrower.Transform.DOMoveZ(thrower.Transform.Position.Z - _foamThrowerOffset, SlideTime).SetEase(Ease.Linear).WaitForCompletion();

        yield return StageCompletePrompt.ShowAndWait(this);
        _stateFinished = true;
    }

    /// <summary>
    /// Foam held on one spot heaps up above the carpet's foam volume, where landing bubbles are never reported. Once
    /// the foam is crowded, the bubbles resting on such heaps pop soon, a few at a time, so the spray never runs dry.
    /// </summary>
    private void PopHeapedFoam()
    {
        if (_bubbleParticlesHandler?.BubbleParticleSystem is not { } system || _currentCarpet?.BubblesTrigger is not { } volume)
            return;
        if (system.ParticleCount < system.MaxParticles * CrowdedShare)
            return;
        if (_heapBuffer.Length < system.MaxParticles)
            _heapBuffer = new Particle[system.MaxParticles];
        var n = system.GetParticles(_heapBuffer);
        var top = volume.Bounds.Max.Y;
        var changed = false;
        for (var i = 0; i < n; i++)
        {
            ref var p = ref _heapBuffer[i];
            if (!p.IsResting || p.Position.Y <= top || p.RemainingLifetime <= SurplusLifetime)
                continue;
            p.RemainingLifetime = SurplusLifetime * SharedRandom.Range(0.3f, 1f);
            changed = true;
        }
        if (changed)
            system.SetParticles(_heapBuffer.AsSpan(0, n));
    }

    /// <summary>
    /// The foam's trigger reports: entering bubbles paint the grid; bubbles that fell off the carpet (leaving its
    /// volume, or entering the fallen-bubbles volume, a unit or more below it) die soon, and so do bubbles that add
    /// nothing to crowded foam.
    /// </summary>
    public void OnParticlesTrigger(ParticleSystem system)
    {
        var carpet = _currentCarpet;
        if (carpet is null || carpet.IsDestroyed)
            return;
        var carpetHeight = carpet.Transform.Position.Y;
        var grid = _squareFillment;
        if (grid is not null && carpet.Collider is { } collider)
        {
            var bounds = collider.Bounds;
            var crowded = system.ParticleCount >= system.MaxParticles * CrowdedShare;
            var changed = false;
            system.GetTriggerParticles(ParticleTriggerEventType.Enter, _triggeredParticles);
            for (var i = _triggeredParticles.Count - 1; i >= 0; i--)
            {
                var p = _triggeredParticles[i];
                if (carpetHeight - p.Position.Y >= FallenDepth)
                {
                    p.RemainingLifetime = MathF.Min(p.RemainingLifetime, FallenLifetime);
                    _triggeredParticles[i] = p;
                    changed = true;
                    continue;
                }
                var filled = grid.CellsFilled;
                var due = grid.Paint(p.Position, p.Size, bounds, carpetHeight);
                if (crowded && grid.CellsFilled == filled)
                {
                    p.RemainingLifetime = MathF.Min(p.RemainingLifetime, SurplusLifetime);
                    _triggeredParticles[i] = p;
                    changed = true;
                }
                if (!due)
                    continue;
                _progress = grid.Progress(carpet.BubblesTargetFill);
                _levelInfoUIGroup?.SetProgress(Math.Min(_progress, 1f));
            }
            if (changed)
                system.SetTriggerParticles(ParticleTriggerEventType.Enter, _triggeredParticles);
        }

        system.GetTriggerParticles(ParticleTriggerEventType.Exit, _triggeredParticles);
        if (_triggeredParticles.Count == 0)
            return;
        for (var i = 0; i < _triggeredParticles.Count; i++)
        {
            var p = _triggeredParticles[i];
            if (carpetHeight - p.Position.Y >= FallenDepth)
            {
                p.RemainingLifetime = FallenLifetime;
                _triggeredParticles[i] = p;
            }
        }
        system.SetTriggerParticles(ParticleTriggerEventType.Exit, _triggeredParticles);
    }
}
