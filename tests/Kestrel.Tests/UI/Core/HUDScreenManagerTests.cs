/*
 * Exercises how HUDScreenManager switches, toggles and hides screens made of UI groups, and how
 * HUDUIGroupsManager registers and shows single groups. Screens and groups are found by their
 * type, which is why the test kit has several otherwise identical classes. Each test calls
 * UIWorld.Start before it reads an Instance, since it expects managers with nothing registered.
 * Groups with no transitions finish showing and hiding inside the call; groups with one manual
 * transition leave the step pending, so that its calls can be inspected.
 */
using Engine;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class HUDScreenManagerTests
{
    [Fact]
    public void Switching_screens_keeps_shared_groups_up_without_rerunning_their_transitions()
    {
        UIWorld.Start();
        var journal = new List<string>();
        // All three groups write to one journal, so the order of hooks can be compared across
        // groups. ts is kept to see whether the shared group's transition is touched.
        var (a, ta) = UIWorld.Group<HudGroupA>("a", 1, journal);
        var (b, tb) = UIWorld.Group<HudGroupB>("b", 1, journal);
        var (shared, ts) = UIWorld.Group<HudGroupShared>("shared", 1, journal);
        var manager = HUDScreenManager.Instance;
        manager.RegisterHUDScreen(new ScreenOne(a, shared), visibleOnStart: true);
        manager.RegisterHUDScreen(new ScreenTwo(b, shared));
        // Visibility after registration follows visibleOnStart: the first screen's groups are up,
        // while b, registered without it, stays hidden.
        Assert.True(a.Visible && shared.Visible && !b.Visible);
        Assert.IsType<ScreenOne>(manager.ActiveScreen);
        // Drops what initialisation recorded, so the empty list checked after the switch speaks
        // for the switch alone.
        ts[0].Calls.Clear();

        journal.Clear();
        Assert.NotNull(manager.ShowScreen<ScreenTwo>());
        Assert.Equal(new[] { "b:BeforeShow", "a:BeforeHide" }, journal); // new ones start showing first
        Assert.Empty(ts[0].Calls);
        Assert.True(shared.Visible && b.Visible && !a.Visible);
        Assert.IsType<ScreenTwo>(manager.ActiveScreen);
    }

    [Fact]
    public void Toggling_the_active_screen_hides_it_with_its_attached_groups()
    {
        UIWorld.Start();
        var (a, _) = UIWorld.Group<HudGroupA>("a", 0);
        var (extra, _) = UIWorld.Group<HudGroupB>("extra", 0);
        var manager = HUDScreenManager.Instance;
        HUDUIGroupsManager.Instance.RegisterGroup(extra);
        manager.RegisterHUDScreen(new ScreenOne(a));

        // Toggle returns the screen when it shows it and null when it hides it, so the return
        // value tells which way it went.
        Assert.NotNull(manager.ToggleScreen<ScreenOne>());
        // Attaching ties the extra group to the active screen although it is not one of that
        // screen's own groups, so hiding the screen takes it down too.
        Assert.NotNull(HUDUIGroupsManager.Instance.ShowHudUIGroup<HudGroupB>(attachToCurrentScreen: true));
        Assert.Single(manager.AttachedUIGroups);

        Assert.Null(manager.ToggleScreen<ScreenOne>());
        Assert.False(a.Visible || extra.Visible);
        Assert.Null(manager.ActiveScreen);
        Assert.Empty(manager.AttachedUIGroups);
    }

    [Fact]
    public void Switching_screens_forgets_attached_groups_without_hiding_them()
    {
        UIWorld.Start();
        var (a, _) = UIWorld.Group<HudGroupA>("a", 0);
        // Uses HudGroupShared because HudGroupB is taken by the extra group, and the group manager
        // looks groups up by type.
        var (b, _) = UIWorld.Group<HudGroupShared>("b", 0);
        var (extra, _) = UIWorld.Group<HudGroupB>("extra", 0);
        var manager = HUDScreenManager.Instance;
        HUDUIGroupsManager.Instance.RegisterGroup(extra);
        manager.RegisterHUDScreen(new ScreenOne(a));
        manager.RegisterHUDScreen(new ScreenTwo(b));
        manager.ShowScreen<ScreenOne>();
        HUDUIGroupsManager.Instance.ShowHudUIGroup<HudGroupB>(attachToCurrentScreen: true);

        manager.ShowScreen<ScreenTwo>();
        Assert.True(extra.Visible);
        Assert.Empty(manager.AttachedUIGroups);
        manager.HideActiveScreen();
        Assert.True(extra.Visible); // forgotten, so not hidden with the screen

        // The group stays registered with its own manager, so it can still be hidden by type after
        // the screen manager has let go of it.
        HUDUIGroupsManager.Instance.HideHudUIGroup<HudGroupB>();
        Assert.False(extra.Visible);
    }

    [Fact]
    public void Screen_misuse_is_reported()
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        var manager = HUDScreenManager.Instance;
        // Showing an unknown screen logs an error and returns null, whereas registering the same
        // screen type twice, further down, throws.
        Assert.Null(manager.ShowScreen<ScreenOne>());
        Assert.True(sink.Contains(LogLevel.Error, "Screen Kestrel.Tests.UI.Core.ScreenOne was not registered"));
        var (a, _) = UIWorld.Group<HudGroupA>("a", 0);
        manager.RegisterHUDScreen(new ScreenOne(a));
        Assert.Throws<ArgumentException>(() => manager.RegisterHUDScreen(new ScreenOne(a)));
        manager.AttachUIGroupToCurrentScreen(a); // no active screen: nothing happens
        Assert.Empty(manager.AttachedUIGroups);
    }

    [Fact]
    public void Screen_properties_reach_only_the_first_group_of_exactly_that_type()
    {
        UIWorld.Start();
        var (a, _) = UIWorld.Group<HudGroupA>("a", 0);
        var (b, _) = UIWorld.Group<HudGroupB>("b", 0);
        // Both groups take TestProps, so both would qualify. Only a, the first in the list,
        // receives the text, and b's LastText stays null.
        var screen = new ScreenTwo(a, b);
        screen.UpdateProperties(new TestProps { Text = "x" });
        Assert.Equal("x", a.LastText);
        Assert.Null(b.LastText);
    }

    [Fact]
    public void Scene_unload_drops_screens_and_groups_destroyed_with_it()
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        // An empty scene gives the test something to load; its loading is what unloads the objects
        // made so far.
        SceneManager.Register(new SceneDefinition("empty", (_, _) => { }));
        var (a, _) = UIWorld.Group<HudGroupA>("a", 0);
        var (kept, _) = UIWorld.Group<HudGroupB>("kept", 0);
        // Exempts this group's object from the unload, so ScreenTwo still has a living group
        // afterwards while ScreenOne has lost its only one.
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        var screens = HUDScreenManager.Instance;
        screens.RegisterHUDScreen(new ScreenOne(a), visibleOnStart: true);
        screens.RegisterHUDScreen(new ScreenTwo(kept));
        HUDUIGroupsManager.Instance.RegisterGroup(a);
        HUDUIGroupsManager.Instance.RegisterGroup(kept);

        SceneManager.LoadScene(0);
        // The results are checked only after a frame has run, which gives the load the chance to
        // take effect.
        EngineLoop.Current.RunFrame();

        Assert.Null(screens.ActiveScreen);
        Assert.Null(screens.ShowScreen<ScreenOne>());
        Assert.True(sink.Contains(LogLevel.Error, "Screen Kestrel.Tests.UI.Core.ScreenOne was not registered"));
        // A screen whose group survived keeps its registration and can still be shown.
        Assert.NotNull(screens.ShowScreen<ScreenTwo>());
        Assert.Null(HUDUIGroupsManager.Instance.ShowHudUIGroup<HudGroupA>());
        Assert.True(sink.Contains(LogLevel.Error, "Kestrel.Tests.UI.Core.HudGroupA was not registered"));
        Assert.True(sink.Contains(LogLevel.Error, "UIGroup object Kestrel.Tests.UI.Core.HudGroupA was not registered"));
    }

    [Fact]
    public void Registering_a_type_twice_keeps_the_first_and_leaves_the_second_uninitialised()
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        var (first, _) = UIWorld.Group<HudGroupA>("first", 0);
        var (second, _) = UIWorld.Group<HudGroupA>("second", 0);
        HUDUIGroupsManager.Instance.RegisterGroup(first, visibleOnStart: true);
        HUDUIGroupsManager.Instance.RegisterGroup(second);
        Assert.True(sink.Contains(LogLevel.Warning, "UIGroup object Kestrel.Tests.UI.Core.HudGroupAwas already registered"));
        // Registration is what initialises a group, and the refused one never got that far.
        Assert.False(second.Initialized);
        // Both groups share a type. The warning that the group is already on screen shows that the
        // lookup still finds the first one, which was registered as visible.
        Assert.Null(HUDUIGroupsManager.Instance.ShowHudUIGroup<HudGroupA>());
        Assert.True(sink.Contains(LogLevel.Warning, "Cannot show, uigroup is already on the screen"));
        // The type argument must be written out because null gives the compiler nothing to infer
        // it from. The call logs an error and does not throw.
        HUDUIGroupsManager.Instance.RegisterGroup<HudGroupB>(null!);
        Assert.True(sink.Contains(LogLevel.Error, "Won't register null object"));
    }
}
