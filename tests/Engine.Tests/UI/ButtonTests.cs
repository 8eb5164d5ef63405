/*
 * Exercises Button's visual states and UiEvent's rules for raising listeners. The button tests
 * build one 100 × 100 button in the middle of UiFixture's 540 × 960 screen, so (270, 480) hits it,
 * then drive the pointer source and run frames to let the input take effect. The event tests need
 * no canvas: they call Invoke directly and compare the order in which listeners wrote to a list.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Records the state after the base class has handled it, one entry per call, so repeated
    /// transitions to the same state stay visible in the list.
    /// </summary>
    private sealed class RecordingButton : Button
    {
        /// <summary>
        /// An initializer of a derived class runs before the base constructor, so the list exists
        /// however early the first transition comes.
        /// </summary>
        public List<SelectionState> States { get; } = new();

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            base.DoStateTransition(state, instant);
            States.Add(state);
        }
    }

    [Fact]
    public void Visual_states_follow_hover_press_slide_off_and_the_interactable_flag()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "button", Vector2.Zero, new Vector2(100, 100));
        var image = rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<RecordingButton>();
        var colors = ColorBlock.Default;
        colors.FadeDuration = 0.1f;
        button.Colors = colors;
        // The test never assigns a target; the button has to find the Image on its own object.
        Assert.Same(image, button.TargetGraphic);
        var input = ui.Input;

        input.Source.Press(new Vector2(270, 480));
        // Ten frames of 1/60 s make about 0.167 s, enough for the 0.1 s fade, which needs six.
        ui.Loop.RunFrames(10);
        Assert.Equal(colors.PressedColor, image.TintColor); // the fade has run its 0.1 s
        Assert.Equal(Color.White, image.Color); // the tint leaves the image's own colour alone
        // The button covers x 220 to 320 and y 430 to 530, so this point is well outside it and
        // the release that follows is not over the button.
        input.Source.MoveTo(new Vector2(500, 900));
        ui.Loop.RunFrame();
        input.Source.Release();
        ui.Loop.RunFrame();
        button.Interactable = false;

        Assert.Equal(
            new[] { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Normal, SelectionState.Normal, SelectionState.Disabled },
            button.States);

        // A disabled button is pressed without any state change or click.
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.States.Clear();
        ui.Tap(new Vector2(270, 480));
        Assert.Equal(0, clicks);
        // Assert.All also passes on an empty list, so the tap may cause no transition at all or
        // repeat Disabled, but nothing else.
        Assert.All(button.States, s => Assert.Equal(SelectionState.Disabled, s));
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_and_falls_back_to_the_image_sprite()
    {
        var ui = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "button", Vector2.Zero, new Vector2(100, 100));
        var image = rt.GameObject.AddComponent<Image>();
        var texture = new Texture2D(4, 4);
        var normal = Sprite.Create(texture);
        var pressed = Sprite.Create(texture);
        image.Sprite = normal;
        var button = rt.GameObject.AddComponent<Button>();
        button.Transition = ButtonTransition.SpriteSwap;
        // Only the pressed state has a sprite; the others leave theirs unset, which is what makes
        // the image's own sprite come back after the release. Both sprites share a texture but are
        // separate objects, so Assert.Same can tell them apart.
        button.SpriteState = new SpriteState { PressedSprite = pressed };

        ui.Input.Source.Press(new Vector2(270, 480));
        ui.Loop.RunFrame();
        Assert.Same(pressed, image.OverrideSprite);
        ui.Input.Source.Release();
        ui.Loop.RunFrame();
        Assert.Same(normal, image.OverrideSprite);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        _ = new UiFixture();
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            var e = new UiEvent();
            var calls = new List<int>();
            e.AddListener(() => calls.Add(1));
            e.AddListener(() => throw new InvalidOperationException("boom"));
            e.AddListener(() =>
            {
                calls.Add(3);
                e.AddListener(() => calls.Add(4)); // takes effect from the next raise
            });
            e.Invoke();
            Assert.Equal(new[] { 1, 3 }, calls);
            Assert.Contains(sink.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("boom"));
        }
        finally
        {
            // The sink is registered on the shared Log, so it must come off even when an assertion
            // fails, or it would go on collecting entries from later tests.
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// A listener that swaps another for a new one and raises the event again from inside: the inner raise calls the
    /// new set, and the outer raise still calls the listeners it began with.
    /// </summary>
    [Fact]
    public void A_raise_from_inside_a_listener_leaves_the_outer_raise_its_own_listeners()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        var nested = false;
        // Kept in a variable because RemoveListener below needs the same delegate that was added.
        Action b = () => calls.Add("b");
        e.AddListener(() =>
        {
            calls.Add("a");
            // The flag stops the inner raise from nesting again without end. It stays true, so the
            // second outer raise further down does not nest either.
            if (nested)
                return;
            nested = true;
            e.RemoveListener(b);
            e.AddListener(() => calls.Add("c"));
            e.Invoke();
        });
        e.AddListener(b);

        e.Invoke();
        // The outer raise starts with a and b. Its a removes b, adds c and raises again, giving a
        // and c; then the outer raise goes on to b, although b is no longer registered.
        Assert.Equal(new[] { "a", "a", "c", "b" }, calls);

        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "a", "c" }, calls);
    }
}
