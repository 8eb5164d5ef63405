/*
 * Drives a ButtonKestrel through a simulated UI world and checks what comes out of it: scale,
 * child offset, tint, sounds, haptics and listener calls. Each test makes its own UiTestWorld,
 * gets a button from Build and then runs frames or seconds before asserting, because pointer input
 * and pulses take effect as the loop advances. Per-test settings go in through Build's configure
 * callback, which runs while the prefab is being put together, so they are set before Instantiate
 * returns. Ads tests also create a RewardedAdsRig, and they must do so before the button is built.
 */
using System.Numerics;
using Engine;
using Kestrel;

namespace Game.Tests.UI;

public class ButtonKestrelTests
{
    /// <summary>
    /// The prefab callback fills these fields while Instantiate runs, so the null! values are gone
    /// by the time Build returns.
    /// </summary>
    private sealed class Built
    {
        public ButtonKestrel Button = null!;
        public Text Label = null!;
        public Image Icon = null!;
        public RectTransform Shifted = null!;
    }

    /// <summary>A 200 x 80 button in the middle of the screen with a label, an icon and a child that shifts while held.</summary>
    private static Built Build(UiTestWorld world, Action<ButtonKestrel> configure)
    {
        var built = new Built();
        new Prefab("button", root =>
        {
            var rt = root.GetOrAddRectTransform();
            // The press tests lean on this size: ScreenCentre has to hit the button and the point
            // (20, 20) has to miss it.
            rt.SizeDelta = new Vector2(200, 80);
            root.AddComponent<Image>();
            var label = root.CreateUiChild("label");
            built.Label = label.GameObject.AddComponent<Text>();
            // The start alpha of 0.9 differs from the icon's 1, which lets the dimming test tell
            // whose alpha was put back.
            built.Label.Color = new Color(1f, 1f, 1f, 0.9f);
            var icon = root.CreateUiChild("icon");
            built.Icon = icon.GameObject.AddComponent<Image>();
            built.Icon.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            built.Shifted = root.CreateUiChild("face");
            // The resting y of 6 and the offset of -6 cancel out, so a held button shows the face
            // at 6 - 6 = 0.
            built.Shifted.AnchoredPosition = new Vector2(0, 6);
            var button = root.AddComponent<ButtonKestrel>();
            button.OffsetObjects = new[] { new RectOffsetObject { Object = built.Shifted, Offset = new Vector2(0, -6) } };
            button.TransitionAffectedObjects = new[] { label.GameObject, icon.GameObject };
            // Runs after the defaults above, so a test can override them.
            configure(button);
            built.Button = button;
        }).Instantiate(world.Canvas.Transform);
        return built;
    }

    [Fact]
    public void A_rewarded_button_is_enabled_pulsing_and_shining_only_while_a_video_is_ready_and_lets_go_when_destroyed()
    {
        using var world = new UiTestWorld();
        var ads = new RewardedAdsRig(world);
        // The video is ready before the button exists, so the asserts after Build test the state
        // it starts in, not a later change.
        ads.MakeVideoReady();
        UIShine? shine = null;
        var b = Build(world, button =>
        {
            button.IsRewarded = true;
            button.EnableShine = true;
            shine = button.GameObject.AddComponent<UIShine>();
        }).Button;
        Assert.True(b.Interactable);
        Assert.True(b.PulseTween is { IsPlaying: true });
        world.Loop.RunFrame(); // the shine sweeps from the first frame it is enabled in
        Assert.True(shine!.IsPlaying);

        // 1.25 seconds gets past the one-second pause that precedes a pulse, so the scale must be
        // above 1.
        world.RunSeconds(1.25); // a pulse is under way
        Assert.True(b.Transform.LocalScale.X > 1f);
        // No frame is run between this call and the asserts: disabling, dropping the tween,
        // resetting the scale and stopping the shine all have to happen at once.
        ads.LoseConnection();
        Assert.False(b.Interactable);
        Assert.Null(b.PulseTween);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.False(shine.IsPlaying);
        // Time runs on to show that no leftover tween scales the button again.
        world.RunSeconds(2);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);

        var changes = 0;
        // Subscribed only now, so the change caused by the lost connection is not counted and zero
        // means no reaction after Destroy.
        b.InteractableChanged += _ => changes++;
        EngineObject.Destroy(b.GameObject);
        // Gives the destruction a frame to take effect before the ads side announces a new video.
        world.Loop.RunFrame();
        ads.MakeVideoReady();
        Assert.Equal(0, changes);
        // A handler that ran on the destroyed button and failed would not raise the count, so
        // logged errors are checked as well.
        Assert.DoesNotContain(world.Sink.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_an_ads_service_a_rewarded_button_stays_disabled_with_a_warning()
    {
        using var world = new UiTestWorld();
        // No RewardedAdsRig is created here, which is what leaves the button without an ads
        // service.
        var b = Build(world, button => button.IsRewarded = true).Button;
        Assert.False(b.Interactable);
        Assert.True(world.Sink.Contains(LogLevel.Warning, "ButtonKestrel: no ads service"));
    }

    [Fact]
    public void Pressing_a_disabled_button_does_nothing()
    {
        using var world = new UiTestWorld();
        var built = Build(world, button =>
        {
            button.EnableScaleOnPress = true;
            button.ScaleOnPressValue = 0.9f;
            button.ClickSound = UiTestWorld.Clip("click");
        });
        var b = built.Button;
        b.Interactable = false;
        var pressed = 0;
        b.OnPressed += () => pressed++;

        world.Pointer.Press(UiTestWorld.ScreenCentre);
        world.Loop.RunFrame();
        // Every kind of feedback is checked separately, since a press could be ignored by the
        // listeners and still scale, sound, vibrate or shift the face.
        Assert.Equal(0, pressed);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.False(AudioController.IsSoundPlaying("click", StreamGroup.FX));
        Assert.Equal(0, Haptics.TotalCount);
        Assert.Equal(new Vector2(0, 6), built.Shifted.AnchoredPosition);
    }

    [Fact]
    public void Pressing_feeds_back_and_sliding_off_plays_the_outside_sound_then_release_puts_the_face_back()
    {
        using var world = new UiTestWorld();
        var built = Build(world, button =>
        {
            button.EnableScaleOnPress = true;
            button.ScaleOnPressValue = 0.9f;
            button.ClickSound = UiTestWorld.Clip("click");
            button.ClickOutsideSound = UiTestWorld.Clip("outside");
        });
        var b = built.Button;
        var pressed = 0;
        b.OnPressed += () => pressed++;

        world.Pointer.Press(UiTestWorld.ScreenCentre);
        world.Loop.RunFrame();
        // The count is 1 while the pointer is still down, so OnPressed belongs to the press and
        // not to the completed click.
        Assert.Equal(1, pressed);
        Assert.Equal(new Vector3(0.9f), b.Transform.LocalScale);
        Assert.True(AudioController.IsSoundPlaying("click", StreamGroup.FX));
        Assert.Equal(1, Haptics.Count(HapticPulse.Light));
        Assert.Equal(new Vector2(0, 0), built.Shifted.AnchoredPosition);

        world.Pointer.MoveTo(new Vector2(20, 20)); // off the button while held
        world.Loop.RunFrame();
        Assert.True(AudioController.IsSoundPlaying("outside", StreamGroup.FX));
        // The total is running: one light pulse from the press plus one from sliding off.
        Assert.Equal(2, Haptics.Count(HapticPulse.Light));

        // The release happens away from the button, and scale and face must still return to rest.
        world.Pointer.Release();
        world.Loop.RunFrame();
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Equal(new Vector2(0, 6), built.Shifted.AnchoredPosition);
    }

    [Fact]
    public void A_completed_click_runs_the_listeners_and_plays_the_inside_sound()
    {
        using var world = new UiTestWorld();
        var b = Build(world, button => button.ClickInsideSound = UiTestWorld.Clip("inside")).Button;
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        world.Pointer.Press(UiTestWorld.ScreenCentre);
        // Press and release each get their own frame, so the button sees the pointer go down and
        // come up as two steps over the same spot.
        world.Loop.RunFrame();
        world.Pointer.Release();
        world.Loop.RunFrame();
        Assert.Equal(1, clicks);
        Assert.True(AudioController.IsSoundPlaying("inside", StreamGroup.FX));
    }

    [Fact]
    public void Two_pulses_per_cycle_follow_a_one_second_pause()
    {
        using var world = new UiTestWorld();
        var b = Build(world, button => button.ScaleIterations = 2).Button;
        // The button is not a rewarded one, so the test calls this itself to start the pulsing.
        b.OnAvailabilityChanged(true);
        var samples = new Dictionary<double, float>();
        // A cycle lasts three seconds: pause from 0 to 1, pulses from 1 to 2 and 2 to 3. The next
        // pause ends at 4, which puts the following peak at 4.5.
        foreach (var at in new[] { 0.9, 1.5, 2.0, 2.5, 3.0, 3.9, 4.5 })
        {
            // The small slack accepts a game time that rounding leaves just under the sample
            // point, instead of running one frame too many.
            world.Loop.RunUntil(() => Time.GameTime >= at - 1e-6, 1000);
            samples[at] = b.Transform.LocalScale.X;
        }
        Assert.Equal(1f, samples[0.9], 3); // still in the pause
        Assert.Equal(1.5f, samples[1.5], 2); // top of the first pulse
        Assert.Equal(1f, samples[2.0], 2);
        Assert.Equal(1.5f, samples[2.5], 2); // top of the second pulse
        Assert.Equal(1f, samples[3.0], 2);
        Assert.Equal(1f, samples[3.9], 3); // the next cycle's pause
        Assert.Equal(1.5f, samples[4.5], 2);
    }

    [Fact]
    public void Disabling_dims_the_listed_children_and_enabling_restores_them()
    {
        using var world = new UiTestWorld();
        var changes = new List<bool>();
        var built = Build(world, button =>
        {
            button.UseChildrenForTransition = true;
            // Changes made during set-up may land in this list too, so the asserts read it from
            // the end.
            button.InteractableChanged += changes.Add;
        });
        built.Button.Interactable = false;
        // The alpha is replaced and not multiplied: 0.9 becomes 0.5, where halving would give
        // 0.45. The colour channels stay as they were.
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), built.Label.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), built.Icon.Color);
        built.Button.Interactable = true;
        // Label and icon share index 0: the label pass runs second and leaves both at the label's start alpha.
        Assert.Equal(new Color(1f, 1f, 1f, 0.9f), built.Label.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), built.Icon.Color);
        Assert.False(changes[^2]);
        Assert.True(changes[^1]);
    }
}
