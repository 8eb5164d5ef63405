/*
 * Pins down the show and hide life cycle of a UI group: the order of its steps, when it counts as
 * visible, and when its object is switched off. Most tests use a RecordingGroup, whose Journal
 * lists the group's steps, with fake transitions whose Calls list what the group asked of them.
 * Calling Finish on a fake plays the part of an animation ending, so a test decides exactly when
 * the group may go on.
 */
using Engine;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class UIGroupTests
{
    [Fact]
    public void Show_and_hide_run_their_steps_in_order_once_every_transition_reports()
    {
        UIWorld.Start();
        var (group, t) = UIWorld.Group<RecordingGroup>("g", 2);
        group.Initialize(false);
        // Hiding at initialisation is recorded as OnHide(0), whereas a later Hide() is recorded as
        // plain OnHide.
        Assert.Equal(new[] { "OnHide(0)" }, t[0].Calls);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.Equal(new[] { "g:OnInitialize(False)" }, group.Journal); // no AfterHide, no Reset at initialisation

        group.Journal.Clear();
        Assert.True(group.Show(new TestProps { Text = "hi" }));
        Assert.True(group.Visible && group.TransitionsActive && group.GameObject.ActiveSelf);
        Assert.Equal(new[] { "g:SetProperties(hi)", "g:BeforeShow" }, group.Journal);
        t[0].Finish();
        // One of the two transitions is still running, so the group must keep waiting.
        Assert.DoesNotContain("g:AfterShow", group.Journal);
        t[1].Finish();
        Assert.Equal("g:AfterShow", group.Journal[^1]);
        Assert.False(group.TransitionsActive);

        group.Journal.Clear();
        var hidden = 0;
        group.GroupHidden += () => hidden++;
        Assert.True(group.Hide());
        Assert.False(group.Visible);
        Assert.True(group.GameObject.ActiveSelf); // off only once the transitions are done
        t[0].Finish();
        t[1].Finish();
        Assert.Equal(new[] { "g:BeforeHide", "g:AfterHide", "g:Reset" }, group.Journal);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Without_usable_transitions_show_and_hide_complete_inside_the_call_and_hidden_is_not_raised()
    {
        UIWorld.Start();
        // Capturing starts before the groups are initialised, so the count of skip messages at the
        // end covers Initialize as well as Hide and Show.
        using var sink = new LogCapture();
        var (bare, _) = UIWorld.Group<RecordingGroup>("bare", 0);
        var (disabled, t) = UIWorld.Group<RecordingGroup>("disabled", 2);
        t[0].Enabled = false;
        t[1].Enabled = false;
        foreach (var group in new[] { bare, disabled })
        {
            var hidden = 0;
            group.Initialize(true);
            group.GroupHidden += () => hidden++;
            // Drops the OnInitialize entry, so the comparison below sees only the steps of Hide.
            group.Journal.Clear();
            Assert.True(group.Hide());
            Assert.Equal(new[] { $"{group.Name}:BeforeHide", $"{group.Name}:AfterHide", $"{group.Name}:Reset" }, group.Journal);
            Assert.True(group.Show(null));
            Assert.Equal($"{group.Name}:AfterShow", group.Journal[^1]);
            Assert.Equal(0, hidden);
        }
        Assert.Equal(2, sink.Entries.Count(e => e.Message == "skip transition on disabled"));
        Assert.Empty(t[0].Calls);
    }

    [Fact]
    public void Instant_transitions_report_at_once_so_after_show_and_after_hide_run_exactly_once()
    {
        UIWorld.Start();
        var root = new GameObject("window");
        var panel = root.CreateChild("panel");
        var badge = root.CreateChild("badge");
        panel.AddComponent<InstantAppearanceTransition>();
        badge.AddComponent<InstantAppearanceTransition>();
        var group = root.AddComponent<RecordingGroup>();
        group.Name = "w";
        group.Initialize(false);
        Assert.False(panel.ActiveSelf);

        var hidden = 0;
        group.GroupHidden += () => hidden++;
        group.Show(null);
        Assert.True(panel.ActiveSelf && badge.ActiveSelf);
        // The journal is not cleared after Initialize or between Show and Hide. With two
        // transitions that both report inside the call, a group that finished once per report
        // would leave two entries here.
        Assert.Single(group.Journal, "w:AfterShow");
        Assert.False(group.TransitionsActive);

        group.Hide();
        Assert.False(panel.ActiveSelf || root.ActiveSelf);
        Assert.Single(group.Journal, "w:AfterHide");
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Show_during_a_hide_aborts_it_and_drops_the_hidden_subscribers()
    {
        UIWorld.Start();
        var (group, t) = UIWorld.Group<RecordingGroup>("g", 1);
        group.Initialize(true);
        var hidden = 0;
        group.GroupHidden += () => hidden++;
        group.Hide();
        group.Journal.Clear();

        // Show is accepted although the hide is still running, because Visible turned false as
        // soon as Hide was called.
        Assert.True(group.Show(null));
        Assert.Equal(new[] { "OnHide", "OnAbort", "OnShow" }, t[0].Calls);
        t[0].Finish();
        Assert.Equal(new[] { "g:BeforeShow", "g:AfterShow" }, group.Journal);
        // This second hide runs to its end, so a subscriber that had survived the aborted one
        // would be counted here.
        group.Hide();
        t[0].Finish();
        Assert.Equal(0, hidden); // the old subscriber was dropped, never notified
    }

    [Fact]
    public void Hide_during_a_show_skips_after_show_and_raises_hidden_at_the_end()
    {
        UIWorld.Start();
        var (group, t) = UIWorld.Group<RecordingGroup>("g", 1);
        group.Initialize(false);
        var hidden = 0;
        // Subscribed before Show and still notified later: a Show that interrupts no hide keeps
        // its subscribers, unlike one that aborts a running hide.
        group.GroupHidden += () => hidden++;
        group.Show(null);
        group.Hide();
        Assert.Equal(new[] { "OnHide(0)", "OnShow", "OnAbort", "OnHide" }, t[0].Calls);
        // The show was aborted, so this one report completes the hide alone.
        t[0].Finish();
        Assert.DoesNotContain("g:AfterShow", group.Journal);
        Assert.Equal(1, hidden);
        Assert.False(group.GameObject.ActiveSelf);
    }

    [Fact]
    public void Misuse_is_logged_and_refused()
    {
        UIWorld.Start();
        using var sink = new LogCapture();
        var (group, t) = UIWorld.Group<RecordingGroup>("g", 1);
        group.Initialize(true);
        group.Initialize(false); // a second initialisation does nothing
        Assert.True(group.Visible);
        Assert.Single(group.Journal, j => j.StartsWith("g:OnInitialize", StringComparison.Ordinal));

        Assert.False(group.Show(null));
        Assert.True(sink.Contains(LogLevel.Warning, "Cannot show, uigroup is already on the screen"));
        group.Hide();
        // Refused while the first hide is still waiting for its transition, since the group
        // already counts as not visible.
        Assert.False(group.Hide());
        Assert.True(sink.Contains(LogLevel.Warning, "Cannot hide, uigroup is not visilble"));
        t[0].Finish();

        // Properties of the wrong type do not stop Show: it logs an error, returns true and the
        // group becomes visible. UpdateProperties is stricter and throws for the same object.
        Assert.True(group.Show(new OtherProps()));
        Assert.True(group.Visible);
        Assert.True(sink.Contains(LogLevel.Error,
            "Passed invalid properties object. You should pass Kestrel.Tests.UI.Core.TestProps object"));
        Assert.Throws<InvalidCastException>(() => group.UpdateProperties(new OtherProps()));
        group.UpdateProperties(new TestProps { Text = "later" });
        Assert.Equal("later", group.LastText);
        Assert.Equal(typeof(TestProps), group.GetPropertiesType());

    }
}
