/*
 * Checks how PointerInput turns a raw pointer position and button into presses, clicks and drags,
 * and which object receives them. Tests change input.Source between frames, and RunFrame then
 * sends the events and sets the one-frame flags. Receiver logs the events it gets, Poller logs the
 * flags as seen in Update, and RectRaycaster plays a UI element in front. Where no raycaster
 * reports a hit, the press goes to the object registered in FullScreen.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public class PointerInputTests
{
    private sealed class Receiver : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// The capacity of 128 keeps the list from growing during the allocation test, which
        /// records 60 events; growth would count as allocated memory.
        /// </summary>
        public List<string> Events { get; } = new(128);

        public Vector2 Dragged { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");

        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin drag");

        /// <summary>
        /// Summing the deltas lets a test compare the total with the distance the pointer moved.
        /// </summary>
        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            Dragged += eventData.Delta;
        }

        public void OnEndDrag(PointerEventData eventData) => Events.Add("end drag");
    }

    /// <summary>Reads the one-frame flags where gameplay reads them: in Update.</summary>
    private sealed class Poller : Behaviour
    {
        public List<string> Flags { get; } = new();

        /// <summary>
        /// Adds one entry per frame, with D, U and C for press, release and click. An empty string
        /// means that no flag was set, so the list index is also the frame index.
        /// </summary>
        protected override void Update()
        {
            var input = PointerInput.Instance;
            Flags.Add($"{(input.WasPressedThisFrame ? "D" : "")}{(input.WasReleasedThisFrame ? "U" : "")}{(input.WasClickThisFrame ? "C" : "")}");
        }
    }

    /// <summary>Stands in for the UI canvas: a rectangle that takes the pointer before the full-screen receiver.</summary>
    private sealed class RectRaycaster : IPointerRaycaster
    {
        public required GameObject Target { get; init; }

        public required Vector2 Min { get; init; }

        public required Vector2 Max { get; init; }

        public int Priority => 100;

        /// <summary>
        /// Edges count as inside. A miss adds nothing, which leaves the pointer to the full-screen
        /// receiver.
        /// </summary>
        public void Raycast(Vector2 p, List<GameObject> hits)
        {
            if (p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y)
                hits.Add(Target);
        }
    }

    private static (EngineLoop Loop, PointerInput Input, Receiver Background) Setup()
    {
        var loop = EngineLoop.Reset(new FixedStepClock());
        var input = PointerInput.Instance;
        var background = new GameObject("gameplay").AddComponent<Receiver>();
        input.FullScreen.Add(background.GameObject);
        return (loop, input, background);
    }

    [Fact]
    public void A_press_and_release_in_place_is_a_click_and_a_move_past_the_threshold_is_a_drag()
    {
        var (loop, input, background) = Setup();
        var poller = new GameObject("poller").AddComponent<Poller>();
        input.Source.Press(new Vector2(100, 100));
        loop.RunFrame();
        // A move of 4 pixels still counts as holding still, so the release below is a click.
        input.Source.MoveTo(new Vector2(104, 100)); // within the threshold
        loop.RunFrame();
        input.Source.Release();
        loop.RunFrame();
        loop.RunFrame();
        // Release and click share a frame, and the empty last entry shows that both flags are gone
        // one frame later.
        Assert.Equal(new[] { "D", "", "UC", "" }, poller.Flags);
        Assert.Equal(new[] { "down", "up", "click" }, background.Events);
        poller.Flags.Clear();

        background.Events.Clear();
        input.Source.Press(new Vector2(100, 100));
        loop.RunFrame();
        for (var x = 120; x <= 160; x += 20)
        {
            input.Source.MoveTo(new Vector2(x, 100));
            loop.RunFrame();
        }
        input.Source.Release();
        loop.RunFrame();
        Assert.Equal("U", poller.Flags[^1]);
        // The first 20-pixel step gives both "begin drag" and "drag". On release "up" comes before
        // "end drag", and there is no click.
        Assert.Equal(new[] { "down", "begin drag", "drag", "drag", "drag", "up", "end drag" }, background.Events);
        // Three steps of 20 make 60, so the step that crossed the threshold is part of the first
        // delta.
        Assert.Equal(new Vector2(60, 0), background.Dragged);
    }

    [Fact]
    public void Events_reach_the_ui_before_the_full_screen_receiver_behind_it()
    {
        var (loop, input, background) = Setup();
        var button = new GameObject("button").AddComponent<Receiver>();
        input.AddRaycaster(new RectRaycaster { Target = button.GameObject, Min = new Vector2(0, 0), Max = new Vector2(50, 50) });

        input.Source.Press(new Vector2(25, 25));
        loop.RunFrame();
        input.Source.Release();
        loop.RunFrame();
        input.Source.Press(new Vector2(300, 300));
        loop.RunFrame();
        input.Source.Release();
        loop.RunFrame();

        // Each tap reaches one receiver only: the one at 25, 25 lies in the button's rectangle,
        // the one at 300, 300 outside it.
        Assert.Equal(new[] { "down", "up", "click" }, button.Events);
        Assert.Equal(new[] { "down", "up", "click" }, background.Events);
    }

    [Fact]
    public void A_release_away_from_the_pressed_element_is_not_a_click_on_it()
    {
        var (loop, input, background) = Setup();
        var button = new GameObject("button").AddComponent<Receiver>();
        input.AddRaycaster(new RectRaycaster { Target = button.GameObject, Min = Vector2.Zero, Max = new Vector2(50, 50) });
        // The move below covers about 530 pixels, so 1000 is well out of reach.
        input.DragThreshold = 1000; // keep it a press, not a drag
        input.Source.Press(new Vector2(25, 25));
        loop.RunFrame();
        input.Source.MoveTo(new Vector2(400, 400));
        // Move and release are handled in the same frame, with the pointer already off the button.
        input.Source.Release();
        loop.RunFrame();
        // "up" goes to the object that was pressed, wherever the pointer is by then; the
        // background under the release gets nothing.
        Assert.Equal(new[] { "down", "up" }, button.Events);
        Assert.Empty(background.Events);
    }

    [Fact]
    public void Every_handler_on_the_receiving_object_gets_the_event_and_sending_allocates_nothing()
    {
        var (loop, input, background) = Setup();
        var second = background.GameObject.AddComponent<Receiver>();
        // One warm-up tap: the cached callbacks are created on first use.
        input.Source.Press(new Vector2(100, 100));
        loop.RunFrame();
        input.Source.Release();
        loop.RunFrame();
        background.Events.Clear();
        second.Events.Clear();

        // Each tap takes three frames and moves by 0 or 1 pixel, so it stays a click. The counter
        // covers the current thread only, which is the one that runs the loop.
        long Taps(int count)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                input.Source.Press(new Vector2(100, 100));
                loop.RunFrame();
                input.Source.MoveTo(new Vector2(100 + i % 2, 100));
                loop.RunFrame();
                input.Source.Release();
                loop.RunFrame();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The shorter run goes first, so one-time costs left after the warm-up fall on it and not
        // on the longer run.
        var few = Taps(5);
        var many = Taps(15);

        Assert.Equal(background.Events, second.Events);
        // 5 + 15 taps with three events each give 60.
        Assert.Equal(60, second.Events.Count); // down, up and click twenty times each
        // Three times the taps must not cost more: sending events allocates nothing per event.
        Assert.True(many <= few, $"5 taps allocated {few} bytes, 15 taps {many}");
    }
}
