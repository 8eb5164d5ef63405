namespace Kestrel.UI.Core;

/// <summary>A named, fixed list of HUD groups that are shown together.</summary>
public abstract class HUDScreenBase
{
    private readonly List<IHUDUIGroup> _uiGroups;

    protected HUDScreenBase(List<IHUDUIGroup> uiGroups)
    {
        ArgumentNullException.ThrowIfNull(uiGroups);
        _uiGroups = new List<IHUDUIGroup>(uiGroups);
    }

    public IReadOnlyList<IHUDUIGroup> UIGroups => _uiGroups;

    /// <summary>Hands the properties to the first group whose properties type is exactly <typeparamref name="T"/>.</summary>
    protected void UpdateProperties<T>(T props)
        where T : IUIGroupProperties
    {
        foreach (var group in _uiGroups)
        {
            if (group.GetPropertiesType() == typeof(T))
            {
                group.UpdateProperties(props);
                return;
            }
        }
    }
}

/// <summary>A HUD screen with one group that takes properties.</summary>
public abstract class HUDScreenBase<T> : HUDScreenBase
    where T : IUIGroupProperties
{
    protected HUDScreenBase(List<IHUDUIGroup> uiGroups)
        : base(uiGroups)
    {
    }

    public void UpdateProperties(T props) => UpdateProperties<T>(props);
}

/// <summary>A HUD screen with two groups that take properties.</summary>
public abstract class HUDScreenBase<T1, T2> : HUDScreenBase
    where T1 : IUIGroupProperties
    where T2 : IUIGroupProperties
{
    protected HUDScreenBase(List<IHUDUIGroup> uiGroups)
        : base(uiGroups)
    {
    }

    public void UpdateProperties(T1 props1, T2 props2)
    {
        UpdateProperties<T1>(props1);
        UpdateProperties<T2>(props2);
    }
}

/// <summary>A HUD screen with three groups that take properties.</summary>
public abstract class HUDScreenBase<T1, T2, T3> : HUDScreenBase
    where T1 : IUIGroupProperties
    where T2 : IUIGroupProperties
    where T3 : IUIGroupProperties
{
    protected HUDScreenBase(List<IHUDUIGroup> uiGroups)
        : base(uiGroups)
    {
    }

    public void UpdateProperties(T1 props1, T2 props2, T3 props3)
    {
        UpdateProperties<T1>(props1);
        UpdateProperties<T2>(props2);
        UpdateProperties<T3>(props3);
    }
}
