/*
 * Provides the recording group, the manual transition and the engine set-up that the UI tests
 * share. UIWorld.Start resets the engine and must come before any object is made; UIWorld.Group
 * then builds a group with the wanted number of transitions. From there a test calls Show or Hide,
 * the transition stores the group's callback, and Finish passes control back to the group.
 */
using Engine;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public sealed class TestProps : IUIGroupProperties
{
    public string Text { get; init; } = "";
}

public sealed class OtherProps : IUIGroupProperties
{
}

/// <summary>A group that records its hooks in a shared journal.</summary>
public class RecordingGroup : UIGroup<TestProps>
{
    /// <summary>
    /// Each group has its own journal unless one is assigned; giving several groups the same list
    /// lets a test compare their order.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    /// <summary>
    /// Stays null until properties are applied, so null means that none ever reached this group.
    /// </summary>
    public string? LastText { get; private set; }

    protected override void Reset() => Journal.Add($"{Name}:Reset");

    protected override void OnInitialize(bool visibleOnStart) => Journal.Add($"{Name}:OnInitialize({visibleOnStart})");

    protected override void BeforeShow() => Journal.Add($"{Name}:BeforeShow");

    protected override void AfterShow() => Journal.Add($"{Name}:AfterShow");

    protected override void BeforeHide() => Journal.Add($"{Name}:BeforeHide");

    protected override void AfterHide() => Journal.Add($"{Name}:AfterHide");

    protected override void SetProperties(TestProps props)
    {
        LastText = props.Text;
        Journal.Add($"{Name}:SetProperties({props.Text})");
    }
}

/// <summary>A transition that finishes only when the test says so.</summary>
public sealed class ManualTransition : UITransition
{
    /// <summary>
    /// The callback of the show or hide now running, or null when there is nothing to finish.
    /// </summary>
    private Action? _pending;

    public List<string> Calls { get; } = new();

    public bool HasPending => _pending is not null;

    /// <summary>
    /// Clears the field before invoking, because the callback may start another transition that
    /// stores a new callback, which clearing afterwards would lose. With nothing pending the call
    /// does nothing.
    /// </summary>
    public void Finish()
    {
        var p = _pending;
        _pending = null;
        p?.Invoke();
    }

    public override void Reset() => Calls.Add("Reset");

    protected override void OnShow(Action finishCallback)
    {
        Calls.Add("OnShow");
        _pending = finishCallback;
    }

    protected override void OnHide(Action finishCallback)
    {
        // Marks a hide of zero length, as used when a group is initialised hidden, so tests can
        // tell it from an ordinary one.
        Calls.Add(HideTransitionDuration == 0 ? "OnHide(0)" : "OnHide");
        _pending = finishCallback;
    }

    protected override void OnAbort()
    {
        Calls.Add("OnAbort");
        // Forgets the callback, so a later Finish cannot complete a step that was interrupted.
        _pending = null;
    }

    /// <summary>
    /// Completes a zero-length hide without the test's help; otherwise a group initialised as
    /// hidden would stay pending.
    /// </summary>
    protected override void FinishZeroLengthHide() => Finish();
}

internal static class UIWorld
{
    public static EngineLoop Start()
    {
        // A step of 0.125 s is one eighth, which binary floating point holds exactly, so adding up
        // frames brings no rounding error.
        var loop = EngineLoop.Reset(new FixedStepClock(0.125));
        loop.RunFrame();
        return loop;
    }

    /// <summary>A group object named <paramref name="name"/> with the given number of manual transitions on it.</summary>
    public static (T Group, ManualTransition[] Transitions) Group<T>(string name, int transitions, List<string>? journal = null)
        where T : RecordingGroup, new()
    {
        var go = new GameObject(name);
        var list = new ManualTransition[transitions];
        for (var i = 0; i < transitions; i++)
            list[i] = go.AddComponent<ManualTransition>();
        var group = go.AddComponent<T>();
        group.Name = name;
        // Durations other than zero keep ordinary hides distinct from the zero-length hide at
        // initialisation.
        group.ShowTransitionDuration = 0.5f;
        group.HideTransitionDuration = 0.5f;
        if (journal is not null)
            group.Journal = journal;
        return (group, list);
    }
}
