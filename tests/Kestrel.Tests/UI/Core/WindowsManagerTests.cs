/*
 * Exercises the windows manager: which window is active, which requests wait in the queue, which
 * windows lie on the stack, and how showing and hiding change all three. ShowWindow finds a window
 * by its type; if the active window has to close first, the request stays queued until that window
 * reports hidden. That report moves the queue on or pops the stack. Windows with a
 * ManualTransition report when the test calls Finish, so the order of these calls makes up the
 * scenario. The manager is reached through WindowsManager.Instance, and each test starts the UI
 * world before using it.
 */
using System.Numerics;
using Engine;
using Kestrel.UI;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class WindowsManagerTests
{
    [Fact]
    public void A_second_window_waits_in_the_queue_until_the_first_has_gone()
    {
        UIWorld.Start();
        var (journal, a, b, wm) = TwoWindows();

        Assert.True(wm.ShowWindow<WindowA>());
        Assert.Same(a, wm.ActiveWindow);
        a.Transition.Finish();

        journal.Clear();
        Assert.True(wm.ShowWindow<WindowB>(new TestProps { Text = "b" }));
        // The active window is cleared when A starts to hide, not when B appears, so in between
        // there is none.
        Assert.Null(wm.ActiveWindow);
        Assert.Equal(1, wm.QueuedCount);
        Assert.False(b.Visible);
        a.Transition.Finish(); // A reports hidden: B shows
        Assert.Same(b, wm.ActiveWindow);
        // A's whole hide, Reset included, comes before B receives its properties.
        Assert.Equal(new[] { "WindowA:BeforeHide", "WindowA:AfterHide", "WindowA:Reset", "WindowB:SetProperties(b)", "WindowB:BeforeShow" }, journal);
    }

    /// <summary>
    /// Closing A clears the active window at once, so the request for C finds nothing to wait for.
    /// It shows the queued B along with C, and the last one shown, C, becomes active.
    /// </summary>
    [Fact]
    public void A_request_while_the_previous_window_is_hiding_shows_the_whole_queue_at_once()
    {
        UIWorld.Start();
        var (_, a, b, c, wm) = ThreeWindows();
        ShowAndSettle(a);
        wm.ShowWindow<WindowB>();
        Assert.True(wm.ShowWindow<WindowC>());
        Assert.True(b.Visible && c.Visible);
        Assert.Same(c, wm.ActiveWindow);
        a.Transition.Finish(); // A's late report finds the queue empty
        Assert.Same(c, wm.ActiveWindow);
        Assert.True(b.Visible);
    }

    [Fact]
    public void A_settled_window_is_refused_but_one_still_animating_in_shows_again()
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        var journal = new List<string>();
        var a = WindowKit.Window<WindowA>(journal);
        var wm = WindowsManager.Instance;
        wm.ShowWindow<WindowA>(new TestProps { Text = "1" });
        Assert.True(wm.ShowWindow<WindowA>(new TestProps { Text = "2" })); // still animating in: hides, then shows again
        Assert.False(a.Visible);
        // This ends the hide, not the first show. The queued request then shows A with its own
        // properties, which is why the text is "2".
        a.Transition.Finish();
        Assert.True(a.Visible);
        Assert.Equal("2", a.LastText);
        Assert.Same(a, wm.ActiveWindow);
        a.Transition.Finish();

        // The second show has finished by now, so a repeat is turned down with a warning instead
        // of restarting the window.
        Assert.False(wm.ShowWindow<WindowA>());
        Assert.True(sink.Contains(LogLevel.Warning, "Window Kestrel.Tests.UI.Core.WindowA is already on the screen"));
    }

    [Fact]
    public void A_stacked_window_comes_back_when_the_one_above_it_closes()
    {
        UIWorld.Start();
        var (_, a, b, wm) = TwoWindows();
        ShowAndSettle(a);

        // With closePreviousWindow false, A goes onto the stack but stays visible, so B has no
        // hide to wait for and shows within the call.
        Assert.True(wm.ShowWindow<WindowB>(closePreviousWindow: false));
        Assert.True(a.Visible && b.Visible);
        Assert.Same(b, wm.ActiveWindow);
        Assert.Equal(new IWindow[] { a }, wm.WindowsStack);
        b.Transition.Finish();

        wm.HideWindow(b);
        // The stack is popped when B reports hidden, not when its hide begins, so for now no
        // window is active.
        Assert.Null(wm.ActiveWindow);
        b.Transition.Finish();
        Assert.Same(a, wm.ActiveWindow);
        Assert.Empty(wm.WindowsStack);
        Assert.True(a.Visible);
    }

    [Fact]
    public void Closing_with_push_hides_the_previous_window_and_pops_it_back_later()
    {
        UIWorld.Start();
        var (_, a, b, wm) = TwoWindows();
        ShowAndSettle(a);
        // Here A is both closed and pushed. Unlike a window left open under another, it is hidden
        // while on the stack and has to be shown again when it is popped.
        wm.ShowWindow<WindowB>(pushActiveWindowToStack: true);
        a.Transition.Finish(); // A gone: pushed, B shows
        Assert.Equal(new IWindow[] { a }, wm.WindowsStack);
        Assert.Same(b, wm.ActiveWindow);
        b.Transition.Finish();

        wm.HideWindow<WindowB>();
        b.Transition.Finish();
        Assert.Same(a, wm.ActiveWindow);
        Assert.True(a.Visible);
    }

    /// <summary>
    /// B is queued before the manager tries to hide A. A is already hidden, so that hide fails and
    /// the call returns false, but B stays queued and the active window is cleared. The request for
    /// C then finds no active window and shows both.
    /// </summary>
    [Fact]
    public void A_request_refused_because_the_active_window_cannot_hide_comes_with_the_next_show()
    {
        UIWorld.Start();
        var (_, a, b, c, wm) = ThreeWindows();
        ShowAndSettle(a);
        HideBehindTheManagersBack(a); // it stays the active window

        Assert.False(wm.ShowWindow<WindowB>());
        Assert.Equal(1, wm.QueuedCount);
        Assert.Null(wm.ActiveWindow);
        Assert.True(wm.ShowWindow<WindowC>());
        Assert.True(b.Visible && c.Visible);
        Assert.Same(c, wm.ActiveWindow);
    }

    /// <summary>
    /// A lies on the stack below the active B. Hiding A takes it off the stack, yet ActiveWindow
    /// becomes null as well, and WindowToHide holds B, not A.
    /// </summary>
    [Fact]
    public void Hiding_a_window_that_is_not_active_still_clears_the_active_window()
    {
        UIWorld.Start();
        var (_, a, b, wm) = TwoWindows();
        wm.ShowWindow<WindowA>();
        wm.ShowWindow<WindowB>(closePreviousWindow: false);
        Assert.True(wm.HideWindow(a));
        Assert.Empty(wm.WindowsStack);
        Assert.Null(wm.ActiveWindow);
        Assert.Same(b, wm.WindowToHide);
    }

    [Fact]
    public void Hide_all_hides_every_visible_window_and_forgets_queue_stack_and_active()
    {
        UIWorld.Start();
        var (_, a, b, wm) = TwoWindows();

        wm.HideAllVisibleWindows(); // nothing visible: nothing changes
        wm.ShowWindow<WindowA>();
        wm.ShowWindow<WindowB>(closePreviousWindow: false);
        wm.HideAllVisibleWindows();
        // Windows count as not visible as soon as their hide starts, so the manager's state is
        // already cleared without a Finish.
        Assert.False(a.Visible || b.Visible);
        Assert.Null(wm.ActiveWindow);
        Assert.Empty(wm.WindowsStack);
        Assert.Equal(0, wm.QueuedCount);
    }

    /// <summary>
    /// The queue is cleared only when there is a visible window to hide. With A already hidden and
    /// B merely queued, the count stays at 1.
    /// </summary>
    [Fact]
    public void Hide_all_without_visible_windows_keeps_the_queue()
    {
        UIWorld.Start();
        var (_, a, _, wm) = TwoWindows();
        ShowAndSettle(a);
        HideBehindTheManagersBack(a);
        Assert.False(wm.ShowWindow<WindowB>()); // refused: A cannot hide again; B stays queued
        Assert.Equal(1, wm.QueuedCount);

        wm.HideAllVisibleWindows();
        Assert.Equal(1, wm.QueuedCount);
    }

    /// <summary>
    /// PlainWindowA has no transition and PlainWindowB an instant one, so a hide completes inside
    /// the ShowWindow call. The next window must be active when that call returns, with no Finish
    /// or frame in between.
    /// </summary>
    [Fact]
    public void Windows_without_reporting_transitions_still_move_the_queue_on()
    {
        UIWorld.Start();
        var go1 = new GameObject("plainA");
        var plainA = go1.AddComponent<PlainWindowA>();
        var go2 = new GameObject("plainB");
        go2.AddComponent<InstantAppearanceTransition>();
        var instantB = go2.AddComponent<PlainWindowB>();
        var wm = WindowsManager.Instance;
        wm.RegisterWindow(plainA);
        wm.RegisterWindow(instantB);

        wm.ShowWindow<PlainWindowA>();
        Assert.True(wm.ShowWindow<PlainWindowB>());
        Assert.Same(instantB, wm.ActiveWindow);
        Assert.True(wm.ShowWindow<PlainWindowA>());
        Assert.Same(plainA, wm.ActiveWindow);
        Assert.False(instantB.Visible);
    }

    /// <summary>
    /// The instant hide lets A show within the same ShowWindow call, so the builder has to replace
    /// A's transition before that show starts. OnShow on the fresh transition and not on the old
    /// one proves this order.
    /// </summary>
    [Fact]
    public void After_an_instant_hide_the_next_window_shows_through_the_transition_its_request_built()
    {
        UIWorld.Start();
        var go = new GameObject("instantB");
        go.AddComponent<InstantAppearanceTransition>();
        var instant = go.AddComponent<PlainWindowB>();
        var a = WindowKit.Window<WindowA>(new List<string>());
        var wm = WindowsManager.Instance;
        wm.RegisterWindow(instant);
        wm.ShowWindow<PlainWindowB>();
        var old = a.Transition;

        Assert.True(wm.ShowWindow<WindowA>(customParentTransitionBuilder: new UITransitionBuilder<ManualTransition>(false)));
        var fresh = a.GetComponents<ManualTransition>()[^1];
        Assert.NotSame(old, fresh);
        Assert.Contains("OnShow", fresh.Calls);
        Assert.DoesNotContain("OnShow", old.Calls);
        Assert.Same(a, wm.ActiveWindow);
        Assert.True(a.TransitionsActive);
        fresh.Finish();
        Assert.False(a.TransitionsActive);
    }

    /// <summary>
    /// Asking again while A animates in hides it first, through a ManualTransition that the test
    /// does not finish. Replacing that transition counts it as finished, so the hide ends inside
    /// the call and A shows again through the new slide.
    /// </summary>
    [Fact]
    public void A_window_asked_for_again_with_a_builder_and_a_position_slides_in_to_that_position()
    {
        var loop = UIWorld.Start();
        var canvas = CanvasKit.Canvas();
        var element = CanvasKit.Element(canvas.Transform, "window", Vector2.Zero, new Vector2(100, 50));
        element.GameObject.AddComponent<ManualTransition>();
        var a = element.GameObject.AddComponent<WindowA>();
        a.ShowTransitionDuration = 0.5f;
        a.HideTransitionDuration = 0.5f;
        var wm = WindowsManager.Instance;
        wm.RegisterWindow(a);
        wm.ShowWindow<WindowA>(); // still animating in

        Assert.True(wm.ShowWindow<WindowA>(
            setNewWindowPosition: new Vector3(50, 0, 0),
            customParentTransitionBuilder: new UIMoveOutTransitionBuilder(false).SetMoveOutDirection(MoveOutDirection.left)));
        Assert.True(a.Visible);
        Assert.Same(a, wm.ActiveWindow);
        // The show takes 0.5 s, which is four frames of 0.125 s; the fifth is spare.
        loop.RunFrames(5);
        Assert.False(a.TransitionsActive);
        // The slide ends at the position given with the request, not at the 0 where the element
        // was created.
        Assert.Equal(50f, element.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_window_destroyed_with_its_scene_no_longer_blocks_the_next_one()
    {
        var loop = UIWorld.Start();
        using var sink = new LogCapture();
        SceneManager.Register(new SceneDefinition("next", (_, _) => { }));
        var (_, a, b, wm) = TwoWindows();
        // B is kept through the scene change so that it can be shown afterwards, while A goes with
        // the old scene as the active window.
        EngineObject.DontDestroyOnLoad(b.GameObject);
        ShowAndSettle(a);

        SceneManager.LoadScene(0);
        loop.RunFrame();
        Assert.Null(wm.ActiveWindow);
        // If the manager still held the destroyed A as active, B would be left waiting for a
        // hidden report that cannot come.
        Assert.True(wm.ShowWindow<WindowB>());
        Assert.True(b.Visible);
        Assert.Same(b, wm.ActiveWindow);
        Assert.DoesNotContain(sink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Lookup_failures_are_logged_and_return_false()
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        var wm = WindowsManager.Instance;
        Assert.False(wm.ShowWindow<WindowA>());
        Assert.True(sink.Contains(LogLevel.Error, "Kestrel.Tests.UI.Core.WindowA was not registered"));
        Assert.False(wm.HideWindow(null));
        // A null window leaves its place in the message empty, hence the two spaces.
        Assert.True(sink.Contains(LogLevel.Error, "Window  is not on the screen"));
    }

    [Fact]
    public void A_window_closed_while_an_earlier_one_still_hides_leaves_no_stale_handler_behind()
    {
        UIWorld.Start();
        var (_, a, b, c, wm) = ThreeWindows();
        ShowAndSettle(a);
        wm.HideWindow(a); // A starts hiding
        ShowAndSettle(b); // no window is active, so B shows at once
        wm.HideWindow(b); // and closes while A still hides
        a.Transition.Finish();
        b.Transition.Finish();

        // Stack C <- B <- A, then close A: only B comes back.
        ShowAndSettle(c);
        wm.ShowWindow<WindowB>(closePreviousWindow: false);
        b.Transition.Finish();
        wm.ShowWindow<WindowA>(closePreviousWindow: false);
        a.Transition.Finish();
        Assert.Equal(new IWindow[] { c, b }, wm.WindowsStack);
        // A's report must pop one window only. A handler left over from A's first close could run
        // again here and pop C as well, leaving the stack empty.
        wm.HideWindow(a);
        a.Transition.Finish();

        Assert.Same(b, wm.ActiveWindow);
        Assert.Equal(new IWindow[] { c }, wm.WindowsStack);
        Assert.True(b.Visible && c.Visible);
    }

    /// <summary>
    /// The text only picks how the request fails: WindowA is already shown, or PlainWindowA has not
    /// been registered. Both requests ask for the active window to go onto the stack, one by a push
    /// and one by leaving it open.
    /// </summary>
    [Theory]
    [InlineData("already on the screen")]
    [InlineData("not registered")]
    public void A_refused_request_leaves_no_push_behind_for_a_later_close(string refusal)
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        var (_, a, b, wm) = TwoWindows();
        ShowAndSettle(a);

        var refused = refusal == "not registered"
            ? wm.ShowWindow<PlainWindowA>(pushActiveWindowToStack: true)
            : wm.ShowWindow<WindowA>(closePreviousWindow: false);
        Assert.False(refused);

        wm.HideWindow(a);
        a.Transition.Finish();
        // If the refused push were remembered, closing A would put it on the stack here, and
        // closing B would later bring it back.
        Assert.Empty(wm.WindowsStack);
        ShowAndSettle(b);
        wm.HideWindow(b);
        b.Transition.Finish();

        Assert.Null(wm.ActiveWindow);
        Assert.False(a.Visible, "the closed window came back");
    }

    /// <summary>Windows A and B registered on the manager of the current UI world, sharing one journal.</summary>
    private static (List<string> Journal, WindowA A, WindowB B, WindowsManager Manager) TwoWindows()
    {
        var journal = new List<string>();
        var a = WindowKit.Window<WindowA>(journal);
        var b = WindowKit.Window<WindowB>(journal);
        return (journal, a, b, WindowsManager.Instance);
    }

    /// <summary>Windows A, B and C registered on the manager of the current UI world, sharing one journal.</summary>
    private static (List<string> Journal, WindowA A, WindowB B, WindowC C, WindowsManager Manager) ThreeWindows()
    {
        var (journal, a, b, manager) = TwoWindows();
        return (journal, a, b, WindowKit.Window<WindowC>(journal), manager);
    }

    /// <summary>Asks the manager for the window and lets its show transition finish.</summary>
    private static void ShowAndSettle<T>(T window)
        where T : TestWindow, new()
    {
        // The manager finds the window by T; the argument only gives access to its transition, so
        // it must be the registered instance. No active window may need hiding first, or Finish
        // would run before this window had started to show.
        WindowsManager.Instance.ShowWindow<T>();
        window.Transition.Finish();
    }

    /// <summary>Hides the window directly, not through the manager, and lets its hide transition finish.</summary>
    private static void HideBehindTheManagersBack(TestWindow window)
    {
        // The window must be visible and settled. ActiveWindow still points to it afterwards,
        // which gives tests a state where the manager's next attempt to close it fails.
        window.Hide();
        window.Transition.Finish();
    }

    /// <summary>
    /// The manager finds windows by type, so two windows need two classes. A test has to register
    /// them itself, and the refused-request test relies on this one being absent.
    /// </summary>
    public sealed class PlainWindowA : RecordingGroup, IWindow
    {
    }

    public sealed class PlainWindowB : RecordingGroup, IWindow
    {
    }
}
