/*
 * Checks the easel controller with a real animator and scratching engine in a headless world. The
 * Easel helper builds the object, activates it and runs one frame, after which the animator rests
 * in its hidden state. Tests then call an operation and step frames, since triggers, animations
 * and fades only advance inside a frame. Scratching is driven directly through ClearPixel, without
 * a pointer.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Easel;

public class MolbertControllerTests
{
    private static MolbertController Easel(EaselWorld world, SpriteRenderer? pictureMask = null)
    {
        // The object stays inactive until the components and their fields are set, so the
        // controller is not activated half wired.
        var go = new GameObject("Easel", active: false);
        var animator = go.AddComponent(new Animator { Controller = MolbertAnimation.Create(Vector3.Zero) });
        var paintObject = go.CreateChild("Paint object");
        paintObject.CreateChild("Art").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Texture2D.Solid(8, 8, Color.White, "Art"));
        var easel = go.AddComponent(new MolbertController
        {
            _animator = animator,
            _brush = EaselWorld.Brush(),
            _pictureDummy = go.CreateChild("Picture").AddComponent<SpriteRenderer>(),
            _pictureMask = pictureMask,
            _darwingMask = Sprite.Create(Texture2D.Solid(4, 4, Color.White, "Drawing mask")),
            _washingMask = Sprite.Create(Texture2D.Solid(4, 4, Color.White, "Washing mask")),
            _paintObject = paintObject,
        });
        go.SetActive(true);
        world.Loop.RunFrame();
        return easel;
    }

    [Fact]
    public void A_scratched_away_blot_raises_Finished_once_and_the_engine_is_dropped()
    {
        using var world = new EaselWorld();
        var easel = Easel(world);
        // A blot of 64 texels gives a grid of 32 x 32 cells, half the size each way.
        var blot = world.Blot(64);
        var finished = 0;
        easel.Finished += () => finished++;

        easel.SetActivePicture(blot);
        Assert.True(easel.ScratchingEnabled);
        // Kept in a local because the controller sets its own reference to null on finishing,
        // while the loop below is still clearing cells.
        var scratching = easel.Scratching!;
        // Walks the grid row by row: i = 33 is cell (1, 1). The finish comes before the last cell,
        // so the remaining calls also check that it is not raised again.
        for (var i = 0; i < 32 * 32; i++)
            scratching.ClearPixel(i % 32, i / 32);

        Assert.Equal(1, finished);
        Assert.Null(easel.Scratching);
        Assert.False(easel.ScratchingEnabled);
        Assert.False(scratching.ScratchingEnabled);
    }

    /// <summary>
    /// Pairs each method name with the state its trigger must lead to. nameof ties the names to the
    /// controller, so a rename cannot leave a stale string behind.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { nameof(MolbertController.Show), MolbertAnimation.Showing },
        { nameof(MolbertController.Hide), MolbertAnimation.Hiding },
        { nameof(MolbertController.Paint), MolbertAnimation.Painting },
        { nameof(MolbertController.WashAndPaint), MolbertAnimation.WashingAndPainting },
        { nameof(MolbertController.Wash), MolbertAnimation.Washing },
        { nameof(MolbertController.Shake), MolbertAnimation.Winning },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_fires_its_trigger_and_the_easel_plays_its_state(string operation, string state)
    {
        using var world = new EaselWorld();
        var easel = Easel(world);
        Assert.Equal(MolbertAnimation.Hidden, easel._animator!.GetCurrentStateInfo().Name);

        // Called by name through reflection, so an operation listed above must be public and take
        // no parameters.
        typeof(MolbertController).GetMethod(operation)!.Invoke(easel, null);
        world.Loop.RunFrame();

        Assert.Equal(state, easel._animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void After_the_level_finished_flag_a_win_settles_in_the_finished_state_and_otherwise_in_idle()
    {
        using var world = new EaselWorld();
        var easel = Easel(world);
        easel.Shake();
        // 60 frames of 1/60 second make one second, enough for the win animation to end and
        // settle.
        world.Loop.RunFrames(60);
        Assert.Equal(MolbertAnimation.Idle, easel._animator!.GetCurrentStateInfo().Name);

        easel.SetLevelFinishedFlag();
        easel.Shake();
        world.Loop.RunFrames(60);

        Assert.True(easel._animator.GetBool(MolbertAnimation.FinishLevelBool));
        Assert.Equal(MolbertAnimation.Finished, easel._animator.GetCurrentStateInfo().Name);
        // The animation was created around Vector3.Zero, so the shake must leave the easel exactly
        // there.
        Assert.Equal(Vector3.Zero, easel.Transform.LocalPosition);
    }

    [Fact]
    public void The_picture_shows_the_paint_objects_sprite_mirrored_and_the_masks_swap()
    {
        using var world = new EaselWorld();
        var mask = new GameObject("Mask").AddComponent<SpriteRenderer>();
        // Starts on the default sprite shader, so the later check proves that setting a mask
        // changed it.
        mask.SharedMaterial = new Material(Shader.Find(Shader.SpritesDefaultName)!);
        var easel = Easel(world, mask);
        var art = easel._paintObject!.GetComponentInChildren<SpriteRenderer>()!;

        easel.SetPicture();
        Assert.Same(art.Sprite, easel._pictureDummy!.Sprite);
        Assert.True(easel._pictureDummy.FlipX);

        easel.SetDrawingMask();
        Assert.Same(easel._darwingMask, mask.Sprite);
        Assert.Equal(EaselShaders.SpriteMaskColorOff, mask.SharedMaterial!.Shader.Name);
        easel.SetWashingMask();
        Assert.Same(easel._washingMask, mask.Sprite);
    }

    [Fact]
    public void The_blot_fades_out_over_three_tenths_of_a_second_then_hides_with_its_colour_back()
    {
        using var world = new EaselWorld();
        var easel = Easel(world);
        var blot = world.Blot(64);
        easel.SetActivePicture(blot);

        easel.StartCoroutine(easel.BlotFade());
        // 9 frames are 0.15 s, half of the fade, so alpha should be near 0.5. The range leaves
        // room for a frame more or less.
        world.Loop.RunFrames(9);
        Assert.InRange(blot.Color.A, 0.4f, 0.6f);
        Assert.True(blot.GameObject.ActiveSelf);

        // 21 frames in all make 0.35 s, just past the 0.3 s fade. The colour must be white again
        // although the blot is hidden, so it can be shown again at full opacity.
        world.Loop.RunFrames(12);
        Assert.False(blot.GameObject.ActiveSelf);
        Assert.Equal(Color.White, blot.Color);
    }
}
