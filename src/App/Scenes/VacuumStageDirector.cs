using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;

namespace App.Scenes;

/// <summary>
/// Plays one level straight in the vacuuming stage: builds the level's data, lays the carpet out as the
/// preparation does (silhouette into the dirt mask, stains, slide in, unroll, dust, dirt items, dirt fading in),
/// then runs the vacuuming state. A lost level is laid out and played again; a cleaned one ends the run's play.
/// Used by "--stage vacuum" for tuning, tests and benchmarks.
/// </summary>
public sealed class VacuumStageDirector : Behaviour
{
    public VacuumStageRig Rig { get; set; } = null!;

    /// <summary>The vacuuming state to run once the carpet is ready; without one the cleaner is simply enabled.</summary>
    public GameplayGameState? Gameplay { get; set; }

    /// <summary>The level being played.</summary>
    public LevelData? LevelData { get; private set; }

    /// <summary>A level configuration to play instead of the stored level's (vacuuming only), for tests and tuning.</summary>
    public LevelConfigInfo? ConfigOverride { get; set; }

    /// <summary>The level header to show the level's stages on, if there is a UI.</summary>
    public LevelProgressIconsGroup? LevelHeader { get; set; }

    public Carpet? CurrentCarpet { get; private set; }

    /// <summary>True from the frame the carpet is laid out and the dirt is in until the stage ends.</summary>
    public bool Playing { get; private set; }

    /// <summary>How many times the level was lost and laid out again.</summary>
    public int Replays { get; private set; }

    /// <summary>Set when the level's vacuuming stage was finished (cleaned).</summary>
    public bool Cleaned { get; private set; }

    /// <summary>When set, the game quits this many frames after the carpet is first laid out (a reproducible stop).</summary>
    public int? QuitAfterPlayFrames { get; set; }

    /// <summary>Frames since the carpet was first laid out.</summary>
    public int PlayFrames { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    /// <summary>Frames per second of real time over the play so far (after its first second).</summary>
    public double PlayFramesPerSecond => _measuredFrames > 0 && Time.RealTimeSinceStartup > _measureStart ? _measuredFrames / (Time.RealTimeSinceStartup - _measureStart) : 0;

    private double _measureStart;
    private int _measuredFrames;

    protected override void Update()
    {
        if (!Playing && PlayFrames == 0)
            return;
        PlayFrames++;
        if (PlayFrames == 60)
            _measureStart = Time.RealTimeSinceStartup;
        else if (PlayFrames > 60)
            _measuredFrames++;
        if (PlayFrames == QuitAfterPlayFrames)
            Application.Quit();
    }

    private IEnumerator Run()
    {
        var flow = new GameStatesController(System.Array.Empty<GameState>());
        flow.PrepareRemoteValues();
        flow.CreateLevelData();
        LevelData = flow.CurrentLevelData!;
        if (ConfigOverride is { } config)
        {
            LevelData.LevelConfig = config;
            LevelData.Stages = new[] { LevelConfigInfo.LevelStage.Vacuuming };
        }
        Log.Info($"VacuumStageDirector: level {PlayerData.CurrentLevel}, carpet shape {LevelData.LevelConfig.CarpetsInLevel[0].CarpetType}.");
        while (true)
        {
            yield return Prepare(LevelData);
            Playing = true;
            if (Gameplay is null)
            {
                Rig.DirtHelper.Enabled = true;
                Rig.Cleaner.Transform.Position = new Vector3(0f, 0f, -1.2f);
                Rig.Cleaner.Enabled = true;
                yield break;
            }
            Gameplay.Activate(LevelData);
            while (!Gameplay.StateFinished)
                yield return null;
            Playing = false;
            if (!Gameplay.WasLose)
            {
                Cleaned = true;
                Log.Info($"VacuumStageDirector: level {PlayerData.CurrentLevel} cleaned.");
                yield break;
            }
            // Lost: clear the carpet away and lay the same level out again.
            Replays++;
            if (CurrentCarpet is not null)
                Destroy(CurrentCarpet.GameObject);
            LevelData.Reset();
            yield return new WaitForSeconds(0.5f);
        }
    }

    /// <summary>The preparation of a level for vacuuming.</summary>
    private IEnumerator Prepare(LevelData level)
    {
        var rig = Rig;
        LevelHeader?.ShowStages(level.Stages);
        if (Gameplay?.GameplayScreen is not null)
            Kestrel.UI.Core.HUDScreenManager.Instance.ShowScreen<GameplayScreen>();
        GameAnalytics.SendEvent("Level_started", new Dictionary<string, object> { ["Level_id"] = PlayerData.CurrentLevel, ["Num_of_carpets"] = level.LevelConfig.CarpetsInLevel.Length });
        var helper = rig.DirtHelper;
        helper.EnableDirtLayerCleaning();
        helper.ResetDirtCleaningTextures();
        helper.Enabled = false;

        var carpet = CarpetPrefabHelper.InstantiateCarpetObject(level.LevelConfig.CarpetsInLevel[0].CarpetType)!;
        CurrentCarpet = carpet;
        level.InstantiatedCarpets.Add(carpet);
        carpet.Transform.Position = rig.CarpetEntryTransform.Position;
        rig.MainCamera.BackgroundColor = carpet.BackgroundColor;

        carpet.PrepareCarpetForRenderingMask(rig.MaskRenderer.BlackMaterial!);
        rig.DirtPlane.SetActive(false);
        helper.RenderStains(3);
        yield return rig.MaskRenderer.RenderCarpetMask(carpet);
        carpet.RestoreMaterials();
        carpet.SetRolloutState();
        StartCoroutine(PlayAfter(0.2f, "Sounds/Carpet Move In", 0.7f));
        yield return carpet.Transform.DOMoveX(rig.CarpetPlayPosition.Position.X, 0.3f).SetEase(Ease.Linear).WaitForCompletion();
        yield return carpet.WaitRollOutAnimation(2f);
        AudioController.PlaySound(Resources.Load<AudioClip>("Sounds/Carpet Dust"), StreamGroup.FX, 0.25f, false);
        yield return carpet.WaitDustAnimation();

        var vacuuming = level.HasStage(LevelConfigInfo.LevelStage.Vacuuming);
        rig.SmallItemsParent.SetActive(vacuuming);
        carpet.PlaceSmallDirtElements(rig.SmallItems);
        rig.DirtPlane.SetActive(vacuuming);
        rig.StainsPlane.SetActive(level.HasStage(LevelConfigInfo.LevelStage.FoamShooting));
        rig.Cleaner.GameObject.SetActive(vacuuming);
        if (vacuuming)
        {
            var material = rig.DirtPlane.GetComponent<MeshRenderer>()!.SharedMaterial!;
            material.SetFloat(DirtRenderTextureHelper.AlphaProperty, 0f);
            Tweens.To(() => material.GetFloat(DirtRenderTextureHelper.AlphaProperty), v => material.SetFloat(DirtRenderTextureHelper.AlphaProperty, v), VacuumStageRig.DirtAlpha, 1f);
        }
    }

    private static IEnumerator PlayAfter(float delay, string sound, float volume)
    {
        yield return new WaitForSeconds(delay);
        AudioController.PlaySound(Resources.Load<AudioClip>(sound), StreamGroup.FX, volume, false);
    }
}
