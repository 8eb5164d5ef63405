using System.Numerics;
using Engine;

namespace Kestrel.UI.Core;

/// <summary>Registry of HUD groups shown on their own, optionally attached to the current screen.</summary>
internal sealed class HUDUIGroupsManager : UIGroupManager
{
    private HUDUIGroupsManager()
    {
    }

    /// <summary>The engine world's one manager, created on first use (a new engine world gets a new one).</summary>
    public static HUDUIGroupsManager Instance => EngineLoop.Current.GetOrCreate(static () => new HUDUIGroupsManager());

    public void RegisterGroup<T>(T uiGroup, bool visibleOnStart = false)
        where T : IHUDUIGroup => RegisterUIGroup(uiGroup, visibleOnStart);

    public void UnregisterHUDGroup(IHUDUIGroup hudGroup) => UnregisterUIGroup(hudGroup);

    /// <summary>Shows the group registered under <typeparamref name="T"/>; returns it when a show was started.</summary>
    public T? ShowHudUIGroup<T>(IUIGroupProperties? properties = null, bool attachToCurrentScreen = false, Vector3? setNewWindowPosition = null)
        where T : class, IHUDUIGroup
    {
        var group = ShowGroup<T>(properties);
        if (group is null)
            return null;
        if (setNewWindowPosition is { } position)
            UIGroupPlacement.SetAnchoredPosition(group, position);
        if (attachToCurrentScreen)
            HUDScreenManager.Instance.AttachUIGroupToCurrentScreen(group);
        return group;
    }

    public void HideHudUIGroup<T>()
        where T : IHUDUIGroup
    {
        if (GetUIGroup(typeof(T)) is not IHUDUIGroup group)
            return;
        group.Hide();
        HUDScreenManager.Instance.RemoveAttachedUIGroup(group);
    }
}
