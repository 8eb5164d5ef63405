/*
 * Supplies the concrete group, screen and window types for the UI tests. The managers tell these
 * apart by type, so the bodies are empty or nearly so, and the recording behaviour comes from
 * RecordingGroup.
 */
using Engine;
using Kestrel.UI.Core;

namespace Kestrel.Tests.UI.Core;

public class HudGroupA : RecordingGroup, IHUDUIGroup
{
}

public class HudGroupB : RecordingGroup, IHUDUIGroup
{
}

public class HudGroupShared : RecordingGroup, IHUDUIGroup
{
}

public sealed class ScreenOne : HUDScreenBase
{
    public ScreenOne(params IHUDUIGroup[] groups)
        : base(groups.ToList())
    {
    }
}

/// <summary>
/// Unlike ScreenOne, this screen has typed properties, so tests can pass a TestProps through it to
/// a group.
/// </summary>
public sealed class ScreenTwo : HUDScreenBase<TestProps>
{
    public ScreenTwo(params IHUDUIGroup[] groups)
        : base(groups.ToList())
    {
    }
}

/// <summary>A window that completes its show and hide through one manual transition.</summary>
public abstract class TestWindow : RecordingGroup, IWindow
{
    public ManualTransition Transition => GetComponent<ManualTransition>()!;
}

public sealed class WindowA : TestWindow
{
}

public sealed class WindowB : TestWindow
{
}

public sealed class WindowC : TestWindow
{
}

internal static class WindowKit
{
    /// <summary>
    /// Builds a window with one manual transition, named after its type. Name and Journal are set
    /// before registration, so hooks that run from then on land in the caller's journal under that
    /// name.
    /// </summary>
    public static T Window<T>(List<string> journal)
        where T : TestWindow, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.AddComponent<ManualTransition>();
        var w = go.AddComponent<T>();
        w.Name = typeof(T).Name;
        w.Journal = journal;
        WindowsManager.Instance.RegisterWindow(w);
        return w;
    }
}
