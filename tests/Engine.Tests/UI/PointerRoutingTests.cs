/*
 * Checks which object receives a tap when UI elements, canvases and a full-screen gameplay
 * receiver compete for it. Setup registers the receiver as the fallback and makes a canvas; the
 * tests then place buttons, tap at screen pixels and compare the click counters with the
 * receiver's counts. Element positions are offsets from the canvas centre, which is pixel (270,
 * 480), so an element at (0, 200) is tapped at (270, 680). The counters run on through a test, so
 * each expected number includes the earlier taps.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    private sealed class Receiver : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs { get; private set; }

        public int Clicks { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Downs++;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    private static (UiFixture Ui, Receiver Gameplay, Canvas Canvas) Setup()
    {
        var ui = new UiFixture();
        var gameplay = new GameObject("gameplay").AddComponent<Receiver>();
        // Listing the object here lets it receive pointer events that no UI element takes. It has
        // no graphic that a pointer could hit.
        ui.Input.FullScreen.Add(gameplay.GameObject);
        return (ui, gameplay, UiFixture.Canvas());
    }

    /// <summary>
    /// Adds a button with an image, which gives the pointer something to hit, and hands back a live
    /// click counter.
    /// </summary>
    private static Button MakeButton(Component parent, Vector2 position, Vector2 size, out int[] clicks)
    {
        var rt = UiFixture.Element(parent, "button", position, size);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        // A lambda cannot capture an out parameter, so the count lives in a one-element array that
        // the listener and the caller share.
        var counter = new int[1];
        button.OnClick.AddListener(() => counter[0]++);
        clicks = counter;
        return button;
    }

    [Fact]
    public void A_button_over_the_gameplay_receiver_takes_the_tap_and_the_receiver_gets_taps_elsewhere()
    {
        var (ui, gameplay, canvas) = Setup();
        MakeButton(canvas, new Vector2(0, 0), new Vector2(100, 100), out var clicks);

        ui.Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks[0]);
        Assert.Equal(0, gameplay.Downs);

        // The button covers x 220..320 and y 430..530, so (100, 100) misses it.
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks[0]);
        Assert.Equal(1, gameplay.Downs);
        Assert.Equal(1, gameplay.Clicks);
    }

    [Fact]
    public void Raycast_target_off_and_canvas_groups_that_do_not_block_let_the_tap_through()
    {
        var (ui, gameplay, canvas) = Setup();
        var panel = UiFixture.Element(canvas, "panel", Vector2.Zero, new Vector2(300, 300));
        var backdrop = panel.GameObject.AddComponent<Image>();
        var button = MakeButton(panel, Vector2.Zero, new Vector2(100, 100), out var clicks);

        // The panel image catches taps beside the button, so nothing reaches gameplay.
        ui.Tap(new Vector2(270 + 120, 480));
        Assert.Equal(0, gameplay.Downs);

        // The panel reaches to x = 420 and the button only to 320, so at x = 390 nothing but the
        // panel image stood in the way.
        backdrop.RaycastTarget = false;
        ui.Tap(new Vector2(270 + 120, 480));
        Assert.Equal(1, gameplay.Downs);

        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // Tapping the button itself this time: the group on the panel also takes its children out
        // of the hit test, so the tap passes through both.
        ui.Tap(new Vector2(270, 480));
        Assert.Equal(0, clicks[0]);
        Assert.Equal(2, gameplay.Downs);

        // Blocking but not interactable: the button swallows the tap without clicking.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        Assert.False(button.IsInteractable());
        ui.Tap(new Vector2(270, 480));
        Assert.Equal(0, clicks[0]);
        Assert.Equal(2, gameplay.Downs);

        group.Interactable = true;
        // Shows that the button was only held back by the group and works again without being
        // touched itself.
        ui.Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void The_higher_sort_order_and_the_later_sibling_are_on_top_and_hidden_canvases_take_nothing()
    {
        var (ui, gameplay, low) = Setup();
        // The button on this canvas is created before the one on the low canvas, so its win must
        // come from the sort order and not from being added last.
        var high = UiFixture.Canvas(sortOrder: 5);
        MakeButton(high, Vector2.Zero, new Vector2(100, 100), out var highClicks);
        MakeButton(low, Vector2.Zero, new Vector2(100, 100), out var lowClicks);
        var nested = low.GameObject.CreateUiChild("window");
        // Stretched over its parent so that the offset (0, 200) is measured from the same centre
        // as on the root canvas.
        nested.StretchToParent();
        var nestedCanvas = nested.GameObject.AddComponent<Canvas>();
        MakeButton(nested.GetComponent<Canvas>()!, new Vector2(0, 200), new Vector2(100, 100), out var firstSibling);
        MakeButton(nestedCanvas, new Vector2(0, 200), new Vector2(100, 100), out var secondSibling);

        ui.Tap(new Vector2(270, 480));
        Assert.Equal((1, 0), (highClicks[0], lowClicks[0]));

        ui.Tap(new Vector2(270, 680));
        // Both buttons cover the same area, and the one added later gets the tap alone.
        Assert.Equal((0, 1), (firstSibling[0], secondSibling[0]));

        high.Enabled = false;
        ui.Tap(new Vector2(270, 480));
        // With the upper canvas off, the same tap lands on the button beneath it; the first
        // counter stays at 1.
        Assert.Equal((1, 1), (highClicks[0], lowClicks[0]));

        nestedCanvas.Enabled = false;
        ui.Tap(new Vector2(270, 680));
        Assert.Equal(1, secondSibling[0]);
        // The one tap that gets here is the last, since nothing else covers (270, 680). The count
        // also proves that none of the earlier taps leaked through.
        Assert.Equal(1, gameplay.Downs);
    }

    [Fact]
    public void A_click_needs_the_release_on_the_button_and_no_drag()
    {
        var (ui, gameplay, canvas) = Setup();
        MakeButton(canvas, Vector2.Zero, new Vector2(100, 100), out var clicks);
        var input = ui.Input;

        // Small wobble inside the drag threshold still clicks.
        input.Source.Press(new Vector2(270, 480));
        // Each pointer step gets its own frame, so that press, move and release are seen one after
        // the other.
        ui.Loop.RunFrame();
        input.Source.MoveTo(new Vector2(275, 483));
        ui.Loop.RunFrame();
        input.Source.Release();
        ui.Loop.RunFrame();
        Assert.Equal(1, clicks[0]);

        // Dragging off and releasing outside does not.
        input.Source.Press(new Vector2(270, 480));
        ui.Loop.RunFrame();
        input.Source.MoveTo(new Vector2(400, 480));
        ui.Loop.RunFrame();
        input.Source.Release();
        ui.Loop.RunFrame();
        Assert.Equal(1, clicks[0]);
        // The release happened over empty screen, yet the receiver gets no click, because the
        // press belonged to the button.
        Assert.Equal(0, gameplay.Clicks);

        // Nor does sliding off and back on once the press became a drag.
        input.Source.Press(new Vector2(270, 480));
        ui.Loop.RunFrame();
        input.Source.MoveTo(new Vector2(400, 480));
        ui.Loop.RunFrame();
        // The release point is on the button again, so only the drag in between can be what
        // prevents the click.
        input.Source.MoveTo(new Vector2(270, 480));
        ui.Loop.RunFrame();
        input.Source.Release();
        ui.Loop.RunFrame();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Event_trigger_entries_run_for_their_events_in_order()
    {
        var (ui, _, canvas) = Setup();
        var rt = UiFixture.Element(canvas, "area", Vector2.Zero, new Vector2(200, 200));
        rt.GameObject.AddComponent<Image>();
        var trigger = rt.GameObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, _ => log.Add("down"));
        trigger.Add(EventTriggerType.PointerClick, _ => log.Add("click 1"));
        trigger.Add(EventTriggerType.PointerClick, _ => log.Add("click 2"));
        trigger.Add(EventTriggerType.PointerUp, _ => log.Add("up"));
        trigger.Add(EventTriggerType.PointerEnter, _ => log.Add("enter"));
        trigger.Add(EventTriggerType.PointerExit, _ => log.Add("exit"));
        trigger.Add(EventTriggerType.BeginDrag, _ => log.Add("begin drag"));

        ui.Tap(new Vector2(270, 480));
        ui.Input.Source.MoveTo(new Vector2(10, 10));
        ui.Loop.RunFrame();
        // The entries were added in another order on purpose: the log follows the order of the
        // events, and only the two click entries follow the order of adding. The move to (10, 10)
        // happens with the pointer up, so it causes an exit but no "begin drag".
        Assert.Equal(new[] { "enter", "down", "up", "click 1", "click 2", "exit" }, log);
    }
}
