using System.Numerics;
using App.Content;
using App.Content.Sounds;
using App.Scenes;
using Engine;
using Kestrel;

namespace App.Tests.Vacuum;

/// <summary>
/// The vacuum stage in-process, without a window or services: the store, the room, the rig and the vacuuming state
/// over the real generated content, with a director that lays levels out. Scripted fingers press the pointer.
/// </summary>
internal sealed class VacuumWorld : TempDataWorld
{
    public VacuumWorld()
        : base("vacuum-app-tests")
    {
        Begin();
        Application.IsHeadless = true;
    }

    public MainScene Scene { get; private set; } = null!;

    public Camera Camera => Scene.Camera;

    public VacuumStageRig Rig => Scene.Rig;

    public GameplayGameState Gameplay => Scene.Gameplay;

    public VacuumCleanerController Cleaner => Rig.Cleaner;

    public PointerSource Pointer => PointerInput.Instance.Source;

    protected override void ResetForRun(EngineLoop loop)
    {
        StorageModule.Initialize();
        SharedRandom.InitState(77);
        GameResources.RegisterAll();
        GameSounds.RegisterAll();
        VacuumContent.RegisterAll();
    }

    protected override void TearDown() => Resources.Clear();

    /// <summary>Builds the main scene at level <paramref name="level"/>'s vacuuming; returns once the cleaner is on the carpet.</summary>
    /// <param name="level">The level played.</param>
    /// <param name="autoplay">A scripted player's mode (<see cref="AppOptions.SweepMode"/>, <see cref="AppOptions.PushMode"/>), or null for none.</param>
    public MainScene Play(int level, string? autoplay = null)
    {
        Scene = MainSceneBuilder.Build(new MainSceneOptions
        {
            StartStage = LevelConfigInfo.LevelStage.Vacuuming,
            Level = level,
            Autoplay = autoplay,
        });
        Loop.RunUntil(() => Scene.Playing && Cleaner.Enabled, 900);
        Assert.True(Cleaner.Enabled, "the cleaner reached the carpet");
        return Scene;
    }

    /// <summary>Level 1's round carpet with its object taken away: the cleaner alone on the dirt.</summary>
    public MainScene PlayBareCarpet()
    {
        var scene = Play(1);
        foreach (var thing in Rig.ObjectsParent.Children.ToArray())
            thing.GameObject.SetActive(false);
        Loop.RunFrame();
        return scene;
    }

    /// <summary>The screen point over a ground point.</summary>
    public Vector2 Screen(Vector3 ground)
    {
        var p = Camera.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Carpet texels marked clean in the result texture, counted directly (the last row and column excluded).</summary>
    public int MarkedCarpetTexels()
    {
        var mask = Rig.DirtHelper.DirtMaskRenderTexture!;
        var marks = Rig.DirtHelper.DirtCleaningRenderTexture!;
        var n = 0;
        for (var y = 0; y < DirtRenderTextureHelper.TextureSize - 1; y++)
        {
            for (var x = 0; x < DirtRenderTextureHelper.TextureSize - 1; x++)
            {
                if (mask.GetTexel(x, y).B == 0 && marks.GetTexel(x, y).G >= 128)
                    n++;
            }
        }
        return n;
    }
}
