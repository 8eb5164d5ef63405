using System.Collections;
using Engine;
using Kestrel;
using Kestrel.UI.Core;

/// <summary>
/// Opens every level and every replay: the gameplay screen, the level-start event, fresh cleaning textures, the
/// level's carpet (the home state's on the first level of a run) masked, slid in and unrolled with its sounds and
/// dust, the small dirt items scattered, and the dirt, stains and cleaner shown as the level's stages need.
/// </summary>
public sealed class PrepareToGameplayGameState : GameState
{
    public const string LevelStartedEvent = "Level_started";

    /// <summary>The dirt plane's opacity once it has faded in.</summary>
    public const float DirtAlpha = 0.5f;

    private const float BackgroundColourTime = 0.7f;
    private readonly AnalyticsParameters _levelStartedParameters = new(2);
    private const float SlideInTime = 0.3f;
    private const float FirstCarpetMoveTime = 0.25f;
    // The unroll takes about 0.9 s: slow enough to watch the carpet open.
    private const float RollOutSpeed = 0.9f;
    private const float MoveInSoundDelay = 0.2f;
    private const float MoveInSoundVolume = SoundLevels.Effect;
    private const float DustSoundVolume = SoundLevels.SoftEffect;
    private const float DirtFadeTime = 1f;

    private Camera? _gameCamera;
    private Transform? _carpetInstantiatePosition;
    private LevelProgressIconsGroup? _levelInfoUIGroup;
    private GameObject? _dirtPlane;
    private DirtRenderTextureHelper? _renderDirtTextureHelper;
    private Transform? _carpetTargetPosition;
    private PrepareDirtMaskCamera? _prepareDirtMaskCamera;
    private GameObject? _smallItemsParent;
    private AudioClip? _dustSound;
    private GameObject? _stainsPlane;
    private AudioClip? _carpetMoveInSound;
    private SpriteRenderer[] _smallItems = System.Array.Empty<SpriteRenderer>();
    private VacuumCleanerController? _vacuumCleaner;
    private LevelData? _currentLevelData;
    /// <summary>
    /// False until the first preparation has ended, even one that found no carpet, and true from
    /// then on. While false, the texture reset is skipped and a carpet already in the list is used;
    /// once true, every activation resets the textures and builds its own carpet.
    /// </summary>
    private bool _wasFirstStart;

    public Camera? GameCamera { get => _gameCamera; set => _gameCamera = value; }

    /// <summary>Where a new carpet is placed before it slides in along x.</summary>
    public Transform? CarpetInstantiatePosition { get => _carpetInstantiatePosition; set => _carpetInstantiatePosition = value; }

    public LevelProgressIconsGroup? LevelInfoUIGroup { get => _levelInfoUIGroup; set => _levelInfoUIGroup = value; }

    /// <summary>The dirt layer over the carpet; its material has the "_Alpha" property.</summary>
    public GameObject? DirtPlane { get => _dirtPlane; set => _dirtPlane = value; }

    public DirtRenderTextureHelper? RenderDirtTextureHelper { get => _renderDirtTextureHelper; set => _renderDirtTextureHelper = value; }

    /// <summary>The carpet's play position and rotation.</summary>
    public Transform? CarpetTargetPosition { get => _carpetTargetPosition; set => _carpetTargetPosition = value; }

    public PrepareDirtMaskCamera? PrepareDirtMaskCamera { get => _prepareDirtMaskCamera; set => _prepareDirtMaskCamera = value; }

    public GameObject? SmallItemsParent { get => _smallItemsParent; set => _smallItemsParent = value; }

    public AudioClip? DustSound { get => _dustSound; set => _dustSound = value; }

    /// <summary>The stain layer the foam stages clean.</summary>
    public GameObject? StainsPlane { get => _stainsPlane; set => _stainsPlane = value; }

    public AudioClip? CarpetMoveInSound { get => _carpetMoveInSound; set => _carpetMoveInSound = value; }

    public SpriteRenderer[] SmallItems
    {
        get => _smallItems;
        // Null becomes an empty array, so PlaceSmallDirtElements is always handed a list, if only
        // an empty one.
        set => _smallItems = value ?? System.Array.Empty<SpriteRenderer>();
    }

    public VacuumCleanerController? VacuumCleaner { get => _vacuumCleaner; set => _vacuumCleaner = value; }

    protected override void OnStateActivated(LevelData levelData)
    {
        _currentLevelData = levelData;
        _levelInfoUIGroup?.ShowStages(levelData.Stages);
        StartCoroutine(PrepareToGameplay());
    }

    /// <summary>
    /// A level's garbage (its carpet, objects, effects) has mostly reached the oldest generation by the time the
    /// next level is laid out; left to itself the collector grows its budgets with it and keeps the memory. One full
    /// collection here, before the carpet comes in and nothing is played, gives it back, so the game's memory stays
    /// flat from level to level. It runs in the background: a blocking compacting one held this frame for 3-9 ms.
    /// </summary>
    private static void CollectBetweenLevels()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        Log.Debug($"PrepareToGameplayGameState: a background collection started between levels; {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} MB committed.");
    }

    private IEnumerator PrepareToGameplay()
    {
        var levelData = _currentLevelData!;
        CollectBetweenLevels();
        HUDScreenManager.Instance.ShowScreen<GameplayScreen>();
        GameAnalytics.SendEvent(LevelStartedEvent, _levelStartedParameters.Clear()
            .Set("Level_id", PlayerData.CurrentLevel)
            .Set("Num_of_carpets", levelData.LevelConfig.CarpetsInLevel.Length));

        var dirt = _renderDirtTextureHelper;
        if (dirt is not null)
        {
            dirt.EnableDirtLayerCleaning();
            if (_wasFirstStart)
            {
                dirt.ResetDirtCleaningTextures();
                yield return WaitForEndOfFrame.Instance;
            }
            // Nothing is merged while a carpet comes in; a cleaning state switches it on again.
            dirt.Enabled = false;
        }

        Carpet? carpet;
        // The home state leaves the first level's carpet; a run started past it (or a lost one) makes its own.
        if (_wasFirstStart || levelData.InstantiatedCarpets.Count == 0)
        {
            carpet = CarpetPrefabHelper.InstantiateCarpetObject(levelData.LevelConfig.CarpetsInLevel[0].CarpetType);
            if (carpet is not null)
            {
                if (_gameCamera is not null)
                {
                    PooledTweens.Color(_gameCamera, static c => ((Camera)c).BackgroundColor, static (c, v) => ((Camera)c).BackgroundColor = v,
                        carpet.BackgroundColor, BackgroundColourTime);
                }
                levelData.InstantiatedCarpets.Add(carpet);
                if (_carpetInstantiatePosition is not null)
                    carpet.Transform.Position = _carpetInstantiatePosition.Position;
                if (_prepareDirtMaskCamera?.BlackMaterial is { } black)
                    carpet.PrepareCarpetForRenderingMask(black);
                _dirtPlane?.SetActive(false);
                dirt?.RenderStains(3);
                if (_prepareDirtMaskCamera is not null)
                    yield return _prepareDirtMaskCamera.RenderCarpetMask(carpet);
                carpet.RestoreMaterials();
                carpet.SetRolloutState();
                StartCoroutine(PlayMoveInSoundWithDelay(MoveInSoundDelay));
                if (_carpetTargetPosition is not null)
                {
                    yield return carpet.Transform.DOMoveX(_carpetTargetPosition.Position.X, SlideInTime)
                        .SetEase(Ease.Linear).WaitForCompletion();
                }
                yield return carpet.WaitRollOutAnimation(RollOutSpeed);
            }
        }
        else
        {
            carpet = levelData.InstantiatedCarpets.Count > 0 ? levelData.InstantiatedCarpets[0] : null;
            if (carpet is not null)
            {
                if (_carpetTargetPosition is not null)
                {
                    carpet.Transform.DOMove(_carpetTargetPosition.Position, FirstCarpetMoveTime).SetEase(Ease.Linear);
                    carpet.Transform.DORotateQuaternion(_carpetTargetPosition.Rotation, FirstCarpetMoveTime).SetEase(Ease.Linear);
                }
                yield return carpet.WaitRollOutAnimation(RollOutSpeed);
            }
        }

        if (carpet is null)
        {
            Log.Error("PrepareToGameplayGameState: the level has no carpet; nothing is laid out.", this);
            _wasFirstStart = true;
            _stateFinished = true;
            yield break;
        }

        AudioController.PlaySound(_dustSound, StreamGroup.FX, DustSoundVolume);
        yield return carpet.WaitDustAnimation();

        var vacuuming = levelData.HasStage(LevelConfigInfo.LevelStage.Vacuuming);
        _smallItemsParent?.SetActive(vacuuming);
        carpet.PlaceSmallDirtElements(_smallItems);
        _dirtPlane?.SetActive(vacuuming);
        _stainsPlane?.SetActive(levelData.HasStage(LevelConfigInfo.LevelStage.FoamShooting));
        _vacuumCleaner?.GameObject.SetActive(vacuuming);

        if (vacuuming && _dirtPlane?.GetComponent<Renderer>()?.SharedMaterial is { } dirtMaterial)
        {
            dirtMaterial.SetFloat(DirtRenderTextureHelper.AlphaProperty, 0f);
            PooledTweens.Float(dirtMaterial, static m => ((Material)m).GetFloat(DirtRenderTextureHelper.AlphaProperty),
                static (m, a) => ((Material)m).SetFloat(DirtRenderTextureHelper.AlphaProperty, a), DirtAlpha, DirtFadeTime);
        }

        // The silhouette drawn over the first frames of the slide is long in the mask by now; the stage counts on it.
        if (_prepareDirtMaskCamera is not null)
            yield return _prepareDirtMaskCamera.WaitMaskRendered();
        _wasFirstStart = true;
        _stateFinished = true;
    }

    /// <summary>Creates every carpet of the level, inactive, at the instantiate position, and lists them.</summary>
    public void InstantiateCarpets()
    {
        // Does nothing before the first activation, since there is no level data yet.
        if (_currentLevelData is null)
            return;
        foreach (var config in _currentLevelData.LevelConfig.CarpetsInLevel)
        {
            var carpet = CarpetPrefabHelper.InstantiateCarpetObject(config.CarpetType);
            // A carpet that cannot be created leaves no gap: if the second of three fails, the
            // third is listed at index 1. The list is not cleared first, so a repeated call adds a
            // second set.
            if (carpet is null)
                continue;
            carpet.GameObject.SetActive(false);
            if (_carpetInstantiatePosition is not null)
                carpet.Transform.Position = _carpetInstantiatePosition.Position;
            _currentLevelData.InstantiatedCarpets.Add(carpet);
        }
    }

    private IEnumerator PlayMoveInSoundWithDelay(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        AudioController.PlaySound(_carpetMoveInSound, StreamGroup.FX, MoveInSoundVolume);
    }
}
