/*
 * Runs the fade, scale and slide transitions through simulated frames and checks alpha, scale or
 * position on the way. A frame advances time by 0.125 s, so a 0.5 s transition takes four frames
 * and two frames reach its middle. Slides are measured against a test canvas of 540 by 960 units.
 * Some tests drive a transition directly with Initialize, Show, Hide and Abort; others go through
 * a RecordingGroup, which supplies the durations and switches its object or canvas off when
 * hidden.
 */
using System.Numerics;
using Engine;
using Kestrel.Tests.UI.Core;
using Kestrel.UI;
using Marlow.UI;

namespace Kestrel.Tests.UI;

public class TransitionKindsTests
{
    [Fact]
    public void A_fade_runs_in_real_time_while_the_game_is_paused()
    {
        var loop = UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var panel = CanvasKit.Element(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 100));
        var fade = panel.GameObject.AddComponent<UIFadeTransition>();
        var group = panel.GameObject.AddComponent<RecordingGroup>();
        group.ShowTransitionDuration = 0.5f;
        group.HideTransitionDuration = 0.25f;
        group.Name = "g";
        group.Initialize(false);
        // Starting hidden sets alpha to 0 at once, before a frame has run.
        Assert.Equal(0f, fade.CanvasGroup!.Alpha);

        // Game time stands still from here on, so a change of alpha can only come from unscaled
        // time.
        Time.TimeScale = 0f;
        group.Show(null);
        loop.RunFrames(2);
        // Out-quad is 1 - (1 - t)^2. Two frames are 0.25 s of 0.5 s, so t = 0.5 and alpha = 1 -
        // 0.25 = 0.75.
        Assert.Equal(0.75f, fade.CanvasGroup.Alpha, 3); // out-quad halfway
        loop.RunFrames(2);
        Assert.Equal(1f, fade.CanvasGroup.Alpha);
        Assert.Equal("g:AfterShow", group.Journal[^1]);

        group.Hide();
        // The hide lasts 0.25 s, so two frames complete it, still with the game paused.
        loop.RunFrames(2);
        Assert.Equal(0f, fade.CanvasGroup.Alpha);
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void Aborting_a_fade_stops_it_where_it_is()
    {
        var loop = UIWorld.Start();
        var panel = new GameObject("panel");
        var fade = panel.AddComponent<UIFadeTransition>();
        fade.Initialize(1f, 1f);
        var done = false;
        fade.Show(() => done = true);
        loop.RunFrames(2);
        var alpha = fade.CanvasGroup!.Alpha;
        fade.Abort();
        // Ten frames are 1.25 s, more than the 0.75 s the show had left, so a fade still running
        // would reach 1 and call back.
        loop.RunFrames(10);
        Assert.Equal(alpha, fade.CanvasGroup.Alpha);
        Assert.False(done);
    }

    [Fact]
    public void A_scale_follows_game_time_and_freezes_with_it()
    {
        var loop = UIWorld.Start();
        var go = new GameObject("pop");
        var scale = go.AddComponent(new UIScaleTransition { StartScale = new Vector3(0.5f) });
        scale.Initialize(0.5f, 0.5f);
        // FinishScale was not set by the test; after Initialize it holds the scale the object
        // already had.
        Assert.Equal(Vector3.One, scale.FinishScale);
        var done = 0;
        // A counter instead of a flag also catches a callback that runs twice.
        scale.Show(() => done++);
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        Time.TimeScale = 0f;
        // These frames last 1.25 s in real time, well over the 0.5 s duration, yet the scale stays
        // at the start value that Show applied.
        loop.RunFrames(10);
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        Time.TimeScale = 1f;
        loop.RunFrames(4);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The target is one coordinate: X for left and right, Y for top and bottom. An element that is
    /// not stretched leaves by half the canvas plus its own size, so left gives -(270 + 100) =
    /// -370. A stretched one leaves by the whole width of 540 plus its SizeDelta of 0. The resting
    /// position (30, 40) does not enter the sum.
    /// </summary>
    [Theory]
    [InlineData(MoveOutDirection.left, true, -540f - 0f)]
    [InlineData(MoveOutDirection.right, true, 540f + 0f)]
    [InlineData(MoveOutDirection.left, false, -270f - 100f)]
    [InlineData(MoveOutDirection.right, false, 270f + 100f)]
    [InlineData(MoveOutDirection.top, false, 480f + 50f)]
    [InlineData(MoveOutDirection.bottom, false, -480f - 50f)]
    public void A_slide_leaves_by_a_whole_or_half_canvas_plus_its_own_size(MoveOutDirection direction, bool fullStretch, float expected)
    {
        UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "panel", new Vector2(30, 40), new Vector2(100, 50));
        if (fullStretch)
        {
            element.AnchorMin = Vector2.Zero;
            element.AnchorMax = Vector2.One;
            element.SizeDelta = Vector2.Zero;
        }
        var slide = element.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = direction, ParentCanvas = canvas });
        slide.Initialize(0.25f, 0.25f);
        Assert.Equal(expected, slide.HideTarget(element), 2);
    }

    [Fact]
    public void A_slide_that_stays_off_screen_shows_again_from_there_and_an_aborted_show_hides_from_where_it_stopped()
    {
        var loop = UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 50));
        var slide = element.GameObject.AddComponent(new UIMoveOutTransition
        {
            MoveOutDirection = MoveOutDirection.right,
            ParentCanvas = canvas,
            ReturnToStartPositionAfterHide = false,
        });
        slide.Initialize(0.5f, 0.5f);
        slide.Hide(null);
        loop.RunFrames(4);
        // Half the canvas plus the panel's width, 270 + 100. With ReturnToStartPositionAfterHide
        // off, the element stays there instead of going back to 0.
        Assert.Equal(370f, element.AnchoredPosition.X, 2);
        Assert.Equal(370f, slide.HiddenPosition.X, 2);

        slide.Show(null);
        loop.RunFrames(2);
        var stoppedAt = element.AnchoredPosition.X;
        // The show has left 370 and not yet reached 0, so the abort below catches it in motion.
        Assert.InRange(stoppedAt, 1f, 369f);
        slide.Abort();
        loop.RunFrames(2);
        Assert.Equal(stoppedAt, element.AnchoredPosition.X);

        slide.Hide(null);
        loop.RunFrame();
        Assert.InRange(element.AnchoredPosition.X, stoppedAt, 370f); // from where the show stopped, outwards
    }

    [Fact]
    public void A_group_starting_hidden_puts_its_slide_off_screen_before_the_first_show()
    {
        var loop = UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "panel", new Vector2(10, 0), new Vector2(100, 50));
        var slide = element.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.left, ParentCanvas = canvas });
        var group = element.GameObject.AddComponent<RecordingGroup>();
        group.ShowTransitionDuration = 0.5f;
        group.Initialize(false);
        // Initialize applies the hide without a frame. HiddenPosition keeps -(270 + 100) = -370
        // even though the element itself is put back at its resting X of 10.
        Assert.Equal(-370f, slide.HiddenPosition.X, 2);
        Assert.Equal(10f, element.AnchoredPosition.X, 2); // back at rest, but the group is off

        group.Show(null); // same frame: slides in from the hidden position
        Assert.Equal(-370f, element.AnchoredPosition.X, 2);
        loop.RunFrames(4);
        Assert.Equal(10f, element.AnchoredPosition.X, 2);
        // Entries read as name, colon, event. The test gives the group no name, so only the event
        // part is compared.
        Assert.Equal("AfterShow", group.Journal[^1].Split(':')[1]);
    }

    /// <summary>
    /// The fade was in place when the group was hidden, so the slide replacing it has not gone
    /// through that hide. It still has to know its off-screen position, and the builder gives it a
    /// direction but no canvas. Starting at -370 shows that it found the canvas as well.
    /// </summary>
    [Fact]
    public void A_slide_built_onto_a_hidden_group_slides_in_from_off_screen()
    {
        var loop = UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "panel", new Vector2(10, 0), new Vector2(100, 50));
        element.GameObject.AddComponent<UIFadeTransition>();
        var group = element.GameObject.AddComponent<RecordingGroup>();
        group.ShowTransitionDuration = 0.5f;
        group.Initialize(false);

        group.SetOrUpdateMainTransition(new UIMoveOutTransitionBuilder(false).SetMoveOutDirection(MoveOutDirection.left));
        Assert.Equal(10f, element.AnchoredPosition.X, 2); // at rest while the group is off
        group.Show(null);
        Assert.Equal(-370f, element.AnchoredPosition.X, 2);
        loop.RunFrames(4);
        Assert.Equal(10f, element.AnchoredPosition.X, 2);
        Assert.Equal("AfterShow", group.Journal[^1].Split(':')[1]);
    }

    /// <summary>
    /// The handler calls Show from inside the report that ends the hide, when the slide has just
    /// been off screen. Ending at 10 and not at -370 shows that the second show did not take the
    /// off-screen place for the resting one.
    /// </summary>
    [Fact]
    public void A_slide_shown_again_from_its_groups_hidden_report_comes_back_to_rest()
    {
        var loop = UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "panel", new Vector2(10, 0), new Vector2(100, 50));
        element.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.left, ParentCanvas = canvas });
        var group = element.GameObject.AddComponent<RecordingGroup>();
        group.ShowTransitionDuration = 0.5f;
        group.HideTransitionDuration = 0.5f;
        group.Initialize(true);
        group.GroupHidden += () => group.Show(null); // as the window manager does for a window asked for again

        group.Hide();
        loop.RunFrames(4); // hidden, and showing again
        Assert.True(group.Visible);
        // Another 0.5 s covers the show that began in the handler.
        loop.RunFrames(4);
        Assert.False(group.TransitionsActive);
        Assert.Equal(10f, element.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The canvas is assigned before Initialize, which already switches it off for a group that
    /// starts hidden. The object stays active throughout.
    /// </summary>
    [Fact]
    public void A_group_with_a_canvas_switches_the_canvas_instead_of_its_object()
    {
        UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var group = canvas.GameObject.AddComponent<RecordingGroup>();
        group.Canvas = canvas;
        group.Initialize(false);
        Assert.False(canvas.Enabled);
        Assert.True(canvas.GameObject.ActiveSelf);
        group.Show(null);
        Assert.True(canvas.Enabled);
    }

    [Fact]
    public void A_move_out_builder_copies_the_old_direction_unless_it_sets_one()
    {
        UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "panel", Vector2.Zero, new Vector2(100, 50));
        var old = element.GameObject.AddComponent(new UIMoveOutTransition { MoveOutDirection = MoveOutDirection.top, ParentCanvas = canvas });
        var group = element.GameObject.AddComponent<RecordingGroup>();
        group.Initialize(true);

        // True copies the old settings, and since the builder sets no direction of its own, top is
        // kept.
        group.SetOrUpdateMainTransition(new UIMoveOutTransitionBuilder(true));
        var copied = element.GameObject.GetComponents<UIMoveOutTransition>()[^1];
        Assert.NotSame(old, copied);
        Assert.Equal(MoveOutDirection.top, copied.MoveOutDirection);

        // The transition being copied is still set to top, so bottom can only come from the
        // builder.
        group.SetOrUpdateMainTransition(new UIMoveOutTransitionBuilder(true).SetMoveOutDirection(MoveOutDirection.bottom));
        Assert.Equal(MoveOutDirection.bottom, element.GameObject.GetComponents<UIMoveOutTransition>()[^1].MoveOutDirection);
    }
}
