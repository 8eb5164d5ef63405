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

    private static readonly WaitForEndOfFrame _endOfFrame = new();

    private ParticlesHandler? _bubbleParticlesHandler;
    private SettingsButtonUIGroup? _settingsButtonUIGroup;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private FoamThrowerController? _foamThrower;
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
        yield return thrower.Transform.TweenMoveZ(z + _foamThrowerOffset, SlideTime).SetEase(Ease.Linear).WaitForCompletion();

        while (_progress < 1f)
            yield return _endOfFrame;

        thrower.Enabled = false;
        yield return thrower.RotateToInitialPosition(1f);
        yield return thrower.Transform.TweenMoveZ(thrower.Transform.Position.Z - _foamThrowerOffset, SlideTime).SetEase(Ease.Linear).WaitForCompletion();

        yield return StageCompletePrompt.ShowAndWait(this);
        _stateFinished = true;
    }

    /// <summary>The foam's trigger reports: entering bubbles paint the grid, bubbles that fell off the carpet die soon.</summary>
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
            system.GetTriggerParticles(ParticleTriggerEventType.Enter, _triggeredParticles);
            for (var i = _triggeredParticles.Count - 1; i >= 0; i--)
            {
                var p = _triggeredParticles[i];
                if (!grid.Paint(p.Position, p.Size, bounds, carpetHeight))
                    continue;
                _progress = grid.Progress(carpet.BubblesTargetFill);
                _levelInfoUIGroup?.SetProgress(Math.Min(_progress, 1f));
            }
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
