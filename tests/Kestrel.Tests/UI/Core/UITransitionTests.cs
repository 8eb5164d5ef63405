/*
 * Checks how a transition group orders its transitions, hands out durations and swaps its main
 * transition through a builder. Each test starts the UI world, builds objects with a
 * RecordingGroup, initializes the group as visible or hidden and, where the order matters, drives
 * Show or Hide. A ManualTransition keeps running until the test calls Finish, so the state between
 * a parent's end and its child's start can be inspected. Results are read from the transitions'
 * Calls lists and the group's Journal.
 */
using Engine;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class UITransitionTests
{
    /// <summary>
    /// Both members go through the same Initialize: t[0] ends with the group's 0.5 and 0.5, t[1]
    /// keeps its own 2 and 3.
    /// </summary>
    [Fact]
    public void An_overriding_transition_ignores_its_groups_durations()
    {
        UIWorld.Start();
        var (group, t) = UIWorld.Group<RecordingGroup>("g", 2);
        t[1].OverrideDuration = true;
        t[1].CustomShowDuration = 2f;
        t[1].CustomHideDuration = 3f;
        group.Initialize(true);
        Assert.Equal((0.5f, 0.5f), (t[0].ShowTransitionDuration, t[0].HideTransitionDuration));
        Assert.Equal((2f, 3f), (t[1].ShowTransitionDuration, t[1].HideTransitionDuration));
    }

    [Fact]
    public void A_parent_running_first_makes_its_descendants_start_after_it_and_reports_to_the_group_first()
    {
        UIWorld.Start();
        var (parent, child, group) = ParentFirstGroup();
        group.Initialize(true);
        Assert.Same(parent, child.ParentTransitionToWait);

        group.Hide();
        Assert.Contains("OnHide", parent.Calls);
        Assert.Empty(child.Calls); // waiting for the parent
        // A waiting child already counts as running, although its own hide has not started.
        Assert.True(child.IsRunning);

        parent.Finish();
        Assert.Equal(new[] { "OnHide" }, child.Calls);
        Assert.True(group.TransitionsActive);
        child.Finish();
        Assert.Equal("g:Reset", group.Journal[^1]);
    }

    [Fact]
    public void A_disabled_parent_lets_its_descendants_start_at_once()
    {
        UIWorld.Start();
        var (parent, child, group) = ParentFirstGroup();
        // A disabled parent gets no calls at all, so a child that waited for it would never start.
        parent.Enabled = false;
        group.Initialize(true);
        group.Hide();
        Assert.Equal(new[] { "OnHide" }, child.Calls);
        Assert.Empty(parent.Calls);
    }

    [Fact]
    public void Aborting_a_parent_drops_the_start_steps_of_its_waiting_children()
    {
        UIWorld.Start();
        var (parent, child, group) = ParentFirstGroup();
        group.Initialize(false);
        group.Show(null);
        // HasPending is false because the child is only waiting behind the parent; its own OnShow
        // has not run.
        Assert.True(child.IsRunning && !child.HasPending);

        group.Hide(); // aborts both, then starts the hide
        // This ends the parent's hide. If the abort had left the child's show step attached to the
        // parent, it would run here and OnShow would turn up in the child's calls.
        parent.Finish();
        Assert.Equal(new[] { "OnHide(0)", "OnAbort", "OnHide" }, child.Calls);
        child.Finish();
        Assert.False(group.TransitionsActive);
        Assert.DoesNotContain("OnShow", child.Calls);
    }

    [Fact]
    public void A_builder_replaces_the_main_transition_which_joins_the_list_with_the_groups_durations()
    {
        UIWorld.Start();
        var root = new GameObject("root");
        var old = root.AddComponent<ManualTransition>();
        old.OverrideDuration = true;
        old.CustomShowDuration = 4f;
        old.CustomHideDuration = 5f;
        var group = root.AddComponent<RecordingGroup>();
        group.ShowTransitionDuration = 1f;
        group.HideTransitionDuration = 1f;
        group.Initialize(true);

        // True copies the old transition's settings first, then the builder's 9 replaces the
        // copied 5. The override flag is copied too, or the group's 1 would win over the 4.
        group.SetOrUpdateMainTransition(new UITransitionBuilder<ManualTransition>(true).SetCustomHideDuration(9f));
        var fresh = root.GetComponents<ManualTransition>()[^1];
        Assert.NotSame(old, fresh);
        Assert.True(old.IsDestroyRequested);
        Assert.Equal((4f, 9f), (fresh.ShowTransitionDuration, fresh.HideTransitionDuration)); // copied, then the builder's own value

        group.Hide();
        Assert.Contains("OnHide", fresh.Calls);
        Assert.DoesNotContain("OnHide", old.Calls);
        fresh.Finish();
        Assert.False(group.GameObject.ActiveSelf);

        // Without the copy flag the builder's values apply as they are.
        group.SetOrUpdateMainTransition(new UITransitionBuilder<ManualTransition>(false).SetOverrideDuration(false));
        // With the override off, the third transition falls back to the group's 1 and does not
        // inherit the 9 of the one it replaces.
        var third = root.GetComponents<ManualTransition>()[^1];
        Assert.Equal(1f, third.HideTransitionDuration);
    }

    [Fact]
    public void Replacing_a_running_parent_counts_it_as_finished_and_starts_its_waiting_children()
    {
        UIWorld.Start();
        var (parent, child, group) = ParentFirstGroup();
        group.Initialize(true);

        group.Hide();
        Assert.Empty(child.Calls); // waiting for the parent
        // The swap comes in the middle of the parent's hide. The child starts inside this call,
        // without a Finish on the parent.
        group.SetOrUpdateMainTransition(new UITransitionBuilder<ManualTransition>(true));
        Assert.Equal(new[] { "OnHide" }, child.Calls);
        Assert.True(group.TransitionsActive);
        child.Finish();
        // Finishing the child alone ends the group's hide, so the replacement does not take over
        // the parent's part in it.
        Assert.False(group.TransitionsActive);
        Assert.Equal("g:Reset", group.Journal[^1]);
    }

    /// <summary>
    /// The main transition is the one on the group's own object. Here only the child has one, so
    /// there is nothing to replace and the root stays without a transition.
    /// </summary>
    [Fact]
    public void A_group_without_a_main_transition_ignores_builders()
    {
        UIWorld.Start();
        var root = new GameObject("root");
        root.CreateChild("child").AddComponent<ManualTransition>();
        var group = root.AddComponent<RecordingGroup>();
        group.Initialize(true);
        group.SetOrUpdateMainTransition(new UITransitionBuilder<InstantAppearanceTransition>(false));
        Assert.Null(root.GetComponent<UITransition>());
    }

    /// <summary>
    /// A group named "g" whose main transition runs before the one on its child object; each test
    /// initializes it itself, as visible or hidden.
    /// </summary>
    private static (ManualTransition Parent, ManualTransition Child, RecordingGroup Group) ParentFirstGroup()
    {
        var root = new GameObject("root");
        var parent = root.AddComponent<ManualTransition>();
        parent.ExecuteBeforeChildTransitions = true;
        var child = root.CreateChild("child").AddComponent<ManualTransition>();
        // The group is returned uninitialized, so a test can still change the parent, for example
        // disable it, before Initialize runs.
        var group = root.AddComponent<RecordingGroup>();
        group.Name = "g";
        group.HideTransitionDuration = 0.5f;
        return (parent, child, group);
    }
}
