using System.Numerics;
using App.Autoplay;
using App.Scenes.States;
using Engine;
using Kestrel;
using Kestrel.Localization;

namespace App.Scenes;

/// <summary>
/// Composes the main scene: the room and its camera, the vacuum and foam stages' rigs, the game's UI, the shelf room, one
/// component per game state with every scene reference wired, and the main controller that starts the flow.
/// The carpet is played around the origin; it waits left of the view (−x) before it slides in, and the dirt layer
/// and the small items' parent face world −x so that the lose state's move back along their own x undoes its slide.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>
    /// Where the first carpet rests, rolled, under the home screen, and turned how: a little askew, as if just put
    /// down. The roll lies at the carpet's far edge, so the carpet stands back and a little right of the middle.
    /// </summary>
    public static readonly Vector3 HomeCarpetPosition = new(0.25f, 0f, -2.4f);
    public static readonly Vector3 HomeCarpetEuler = new(0f, -6f, 0f);

    /// <summary>How many steps <see cref="BuildSteps"/> takes.</summary>
    public const int StepCount = 21;

    public static MainScene Build(MainSceneOptions? options = null)
    {
        MainScene? built = null;
        foreach (var _ in BuildSteps(options, scene => built = scene))
        {
        }
        return built!;
    }

    /// <summary>
    /// The build as <see cref="StepCount"/> steps of a few milliseconds each, so that a loading screen can run one a
    /// frame; each yields the fraction of the build done. <paramref name="built"/> gets the scene after the last step.
    /// </summary>
    public static IEnumerable<float> BuildSteps(MainSceneOptions? options, Action<MainScene>? built = null)
    {
        options ??= new MainSceneOptions();
        var step = 0;
        float Done() => ++step / (float)StepCount;
        // Stored before anything reads them: the cleaner picks its skin when it is created.
        if (options.Level is { } level)
            PlayerData.StartAtLevel(level);
        if (options.Skin is { } skin)
            StorageModule.SetValue(PlayerData.CurrentSkinIndexKey, skin);
        Camera camera = null!;
        foreach (var made in Measured("room", RoomBuilder.BuildRoomInSteps()))
        {
            camera = made;
            yield return Done();
        }
        VacuumStageRig rig = null!;
        foreach (var made in Measured("vacuum rig", VacuumStageRig.BuildInSteps(camera)))
        {
            rig = made;
            yield return Done();
        }
        FaceAlongMinusX(rig.DirtPlane, mirrorPicture: true);
        FaceAlongMinusX(rig.SmallItemsParent, mirrorPicture: false);
        GameUi ui = null!;
        foreach (var made in Measured("UI", GameUiBuilder.BuildInSteps()))
        {
            ui = made!;
            yield return Done();
        }
        ShelfRoom shelf = null!;
        foreach (var made in Measured("shelf", ShelfRoom.BuildInSteps()))
        {
            shelf = made;
            yield return Done();
        }
        FoamStageRig foam;
        using (StartupTimeline.Measure("foam rig"))
            foam = FoamStageRig.Build();
        yield return Done();

        var homeCarpet = new GameObject("HomeCarpetPosition");
        homeCarpet.Transform.SetPositionAndRotation(rig.CarpetEntryTransform.Position, MathUtil.Euler(HomeCarpetEuler));
        var homeRest = new GameObject("StartScreenCarpetPosition");
        homeRest.Transform.Position = HomeCarpetPosition;
        var parts = new MainSceneParts(camera, rig, ui, shelf, foam, homeCarpet.Transform, homeRest.Transform, new GameObject("Game States"));
        var scene = new MainScene
        {
            Camera = parts.Camera,
            Rig = parts.Rig,
            Ui = parts.Ui,
            Shelf = parts.Shelf,
            Foam = parts.Foam,
            Home = HomeScreenWiring.Wire(parts),
            Prepare = PrepareToGameplayWiring.Wire(parts),
            Gameplay = GameplayWiring.Wire(parts),
            Roll = RollCarpetWiring.Wire(parts),
            Finish = FinishScreenWiring.Wire(parts),
            Lose = LoseWiring.Wire(parts),
        };
        foam.Shooting = BubbleShootingWiring.Wire(parts);
        foam.Cleaning = FoamCleaningWiring.Wire(parts);

        // Each state is built inactive and wakes here in flow order. The home screen must be the first: it sets up
        // the header and the settings button it shares with the gameplay screen, so that they start shown.
        foreach (var state in scene.States)
            state.GameObject.SetActive(true);
        yield return Done();

        // The flow's start loads every sound: any the warm-up has not made yet are made here, a frame before.
        Resources.Prepare(FlowSounds());

        // Built inactive so its state list is in place before it starts the game on activation.
        var main = new GameObject("MainController", active: false);
        scene.Controller = main.AddComponent(new MainController { StateObjects = scene.States, StartStage = options.StartStage });
        MainScene.Current = scene;
        // Music is heard only in a window: headless runs (tests, benches, replays) skip making it.
        if (!Application.IsHeadless)
            new GameObject("Music").AddComponent(new BackgroundMusic { Vacuum = rig.Cleaner });
        scene.Hints = new GameObject("Gesture Hints").AddComponent(new GestureHintDirector
        {
            Controller = scene.Controller,
            Gameplay = scene.Gameplay,
            Vacuum = rig.Cleaner,
            Thrower = foam.Thrower,
            FoamCleaner = foam.Cleaner,
            Foam = foam.Handler,
            Roll = scene.Roll,
            Header = ui.LevelProgress,
            GameCamera = camera,
            View = ui.GestureHint,
        });
        if (options.Autoplay is { } mode)
            AddAutoplay(scene, mode);
        if (options.Autoplay is not null || options.Levels is not null)
            LevelLog.Attach(scene, options.Levels);
        StageWatch.Attach(scene, options.ShotsFolder);
        var clock = new GameObject("StagePlayClock", active: false).AddComponent<StagePlayClock>();
        clock.Scene = scene;
        clock.QuitAfterPlayFrames = options.QuitAfterPlayFrames;
        clock.GameObject.SetActive(true);
        yield return Done();

        main.SetActive(true);
        Log.Info($"MainSceneBuilder: level {PlayerData.CurrentLevel}{(options.StartStage is { } stage ? $" from its {stage} stage" : string.Empty)}{(options.Autoplay is null ? string.Empty : $", autoplay {options.Autoplay}")}.");
        built?.Invoke(scene);
        yield return Done();
    }

    /// <summary>The sounds the audio set-up loads at the flow's start: the game's own, not the spoken ones per language.</summary>
    private static string[] FlowSounds() =>
        Resources.ListPaths(LocalizationResources.NonlanguagePath)
            .Where(p => (p + "/").StartsWith(LocalizationResources.NonlanguagePath, StringComparison.Ordinal)
                && !(p + "/").StartsWith(LocalizationResources.MultilanguagePath, StringComparison.Ordinal))
            .ToArray();

    /// <summary>The steps of a part's build, each counted under the same start-up phase.</summary>
    private static IEnumerable<T> Measured<T>(string phase, IEnumerable<T> steps)
    {
        using var each = steps.GetEnumerator();
        while (true)
        {
            bool more;
            using (StartupTimeline.Measure(phase))
                more = each.MoveNext();
            if (!more)
                yield break;
            yield return each.Current;
        }
    }

    /// <summary>Scripted hands: the whole game by the one scripted player, or random bursts between its stretches.</summary>
    private static void AddAutoplay(MainScene scene, string mode)
    {
        if (mode == AppOptions.MonkeyMode)
            MonkeyPlayer.Attach(scene);
        else
            Autoplayer.Attach(scene, mode);
    }

    /// <summary>
    /// Turns an object half round about y so its own x axis points along world −x. A picture drawn on it (the dirt
    /// layer, which samples the cleaning textures by its texture coordinates) is mirrored both ways to stay put.
    /// </summary>
    private static void FaceAlongMinusX(GameObject go, bool mirrorPicture)
    {
        go.Transform.Rotation = MathUtil.Euler(0f, 180f, 0f) * go.Transform.Rotation;
        if (!mirrorPicture || go.GetComponent<MeshFilter>() is not { Mesh: { } mesh } filter)
            return;
        var uv = (Vector2[])mesh.Uv.Clone();
        for (var i = 0; i < uv.Length; i++)
            uv[i] = new Vector2(1f - uv[i].X, 1f - uv[i].Y);
        var turned = new Mesh(mesh.Name)
        {
            Vertices = mesh.Vertices,
            Normals = mesh.Normals,
            Uv = uv,
        };
        turned.Triangles = mesh.Triangles;
        filter.Mesh = turned;
    }
}
