using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;

/// <summary>
/// The foam cleaning stage: the foam cleaner comes in and follows the finger; bubbles that touch its destroy volume
/// pop, and its cleaner plane erases the stains through the dirt mask. Progress is the share of the bubbles that
/// have gone (<see cref="FoamCleaningProgress"/>); at one bubble left the foam is cleared, the cleaner leaves, the
/// carpet flashes with the complete sound and, unless this was the level's last stage, the stage-complete window
/// opens before the state finishes.
/// </summary>
public sealed class FoamCleaningGameState : GameState
{
    public const float ArriveTime = 0.3f;
    public const float LeaveTime = 0.3f;
    public const float PauseBeforeLeaving = 0.5f;
    public const float CompleteSoundVolume = SoundLevels.Effect;

    private Vector3 _foamCleanerTargetPosition = new(0f, 0.06f, 0f);
    private Vector3 _foamCleanerInstantiatePosition = new(-6f, 0.06f, 0f);
    private ParticlesHandler? _bubbleParticlesHandler;
    private FoamCleanerController? _foamCleaner;
    private DirtRenderTextureHelper? _dirtRenderTextureHelper;
    private GameObject? _stainsPlane;
    private AudioClip? _carpetCompleteSound;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private Carpet? _currentCarpet;
    private int _startParticlesCount;
    private bool _finalStage;
    private float _progress;

    public FoamCleaningGameState() => StateType = GameStateType.FoamCleaning;

    /// <summary>The height at which the cleaner works (its x and z come from the carpet).</summary>
    public Vector3 FoamCleanerTargetPosition { get => _foamCleanerTargetPosition; set => _foamCleanerTargetPosition = value; }

    /// <summary>Where the cleaner waits outside the view.</summary>
    public Vector3 FoamCleanerInstantiatePosition { get => _foamCleanerInstantiatePosition; set => _foamCleanerInstantiatePosition = value; }

    public ParticlesHandler? BubbleParticlesHandler { get => _bubbleParticlesHandler; set => _bubbleParticlesHandler = value; }

    public FoamCleanerController? FoamCleaner { get => _foamCleaner; set => _foamCleaner = value; }

    public DirtRenderTextureHelper? DirtRenderTextureHelper { get => _dirtRenderTextureHelper; set => _dirtRenderTextureHelper = value; }

    public GameObject? StainsPlane { get => _stainsPlane; set => _stainsPlane = value; }

    public AudioClip? CarpetCompleteSound { get => _carpetCompleteSound; set => _carpetCompleteSound = value; }

    public LevelProgressIconsGroup? LevelInfoUIGroup { get => _levelInfoUIGroup; set => _levelInfoUIGroup = value; }

    /// <summary>The bubbles to clean (those that fell off the carpet are not among them).</summary>
    public int StartParticlesCount => _startParticlesCount;

    /// <summary>The progress shown last (1 once the foam is gone).</summary>
    public float Progress => _progress;

    /// <summary>The level holds no rolling stage: this is its last.</summary>
    public bool FinalStage => _finalStage;

    protected override void OnStateActivated(LevelData currentLevelData)
    {
        if (!currentLevelData.HasStage(LevelConfigInfo.LevelStage.FoamCleaning))
        {
            _stateFinished = true;
            return;
        }
        _finalStage = !currentLevelData.HasStage(LevelConfigInfo.LevelStage.Rolling);
        _currentCarpet = currentLevelData.InstantiatedCarpets.Count > currentLevelData.CurrentCarpetIndex
            ? currentLevelData.InstantiatedCarpets[currentLevelData.CurrentCarpetIndex]
            : null;
        if (_currentCarpet is null || _bubbleParticlesHandler is null || _foamCleaner is null || _foamCleaner.FoamDestroyCollider is null)
        {
            Log.Error("FoamCleaningGameState: the carpet, the foam or the cleaner is missing; the stage is skipped.", this);
            _stateFinished = true;
            return;
        }
        _levelInfoUIGroup?.ShowNextActiveIcon();
        if (_dirtRenderTextureHelper is not null)
            _dirtRenderTextureHelper.Enabled = true;
        StartCoroutine(PlayState());
    }

    private IEnumerator PlayState()
    {
        var handler = _bubbleParticlesHandler!;
        var cleaner = _foamCleaner!;
        var carpet = _currentCarpet!;

        // Bubbles that fell off the carpet are sent away and not counted.
        var removed = 0;
        var carpetHeight = carpet.Transform.Position.Y;
        var bubbles = handler.GetSpawnedParticles();
        for (var i = 0; i < bubbles.Length; i++)
        {
            if (carpetHeight - bubbles[i].Position.Y > FoamCleaningProgress.FallenDepth)
            {
                bubbles[i].RemainingLifetime = FoamCleaningProgress.FallenLifetime;
                removed++;
            }
        }
        handler.SetSpawnedParticles(bubbles);
        _startParticlesCount = handler.ParticleCount - removed;
        Log.Info($"FoamCleaningGameState: {_startParticlesCount} bubbles to clean ({removed} fell off the carpet).", this);

        _dirtRenderTextureHelper?.EnableStainsCleaning();
        handler.SetParticlesTriggerCollider(cleaner.FoamDestroyCollider!, true);

        cleaner.GameObject.SetActive(true);
        var carpetPosition = carpet.Transform.Position;
        var target = new Vector3(carpetPosition.X, _foamCleanerTargetPosition.Y, carpetPosition.Z);
        yield return cleaner.Transform.DOMove(target, ArriveTime).SetEase(Ease.Linear).WaitForCompletion();
        cleaner.Enabled = true; // its destroy volume waits for the first press

        int n;
        do
        {
            n = handler.ParticleCount;
            _progress = FoamCleaningProgress.Compute(n, _startParticlesCount, removed);
            if (FoamCleaningProgress.PopsAllowed(n, _startParticlesCount, removed))
                handler.CanPlaySound = true;
            _levelInfoUIGroup?.SetProgress(_progress);
            yield return null;
        }
        while (!FoamCleaningProgress.IsDone(n));

        handler.ClearParticles();
        handler.CanPlaySound = false;
        _progress = 1f;
        _levelInfoUIGroup?.SetProgress(1f);
        _stainsPlane?.SetActive(false);
        cleaner.Enabled = false;
        yield return new WaitForSeconds(PauseBeforeLeaving);

        yield return cleaner.Transform.DOMoveX(_foamCleanerInstantiatePosition.X, LeaveTime).SetEase(Ease.Linear).WaitForCompletion();

        cleaner.StopTurning();
        cleaner.Transform.Rotation = Quaternion.Identity;
        if (_carpetCompleteSound is not null)
            AudioController.PlaySound(_carpetCompleteSound, StreamGroup.FX, CompleteSoundVolume);
        yield return carpet.ShowFlashEffect();

        cleaner.GameObject.SetActive(false);
        if (!_finalStage)
            yield return StageCompletePrompt.ShowAndWait(this);
        _stateFinished = true;
    }
}
