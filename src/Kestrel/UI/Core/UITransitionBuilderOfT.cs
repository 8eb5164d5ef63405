using Engine;

namespace Kestrel.UI.Core;

/// <summary>
/// Builds a transition of kind <typeparamref name="T"/> on a scene object. With the copy flag the settings of an
/// existing transition of that kind on the object are carried over first; the values set on the builder are then
/// applied on top (all of them without the copy flag, only those set explicitly with it).
/// </summary>
public class UITransitionBuilder<T> : UITransitionBuilder
    where T : UITransition, new()
{
    private readonly bool _copyValuesFromOld;
    private bool _overrideDuration;
    private bool _executeBeforeChild;
    private float _customShowDuration;
    private float _customHideDuration;
    private BuilderValues _explicitlySet;

    public UITransitionBuilder(bool copyValuesFromOldTransitionIfExists)
    {
        _copyValuesFromOld = copyValuesFromOldTransitionIfExists;
    }

    [Flags]
    protected enum BuilderValues
    {
        None = 0,
        OverrideDuration = 1,
        ExecuteBeforeChild = 2,
        CustomShowDuration = 4,
        CustomHideDuration = 8,
        MoveOutDirection = 16,
    }

    public UITransitionBuilder<T> SetOverrideDuration(bool overrideDuration)
    {
        _overrideDuration = overrideDuration;
        _explicitlySet |= BuilderValues.OverrideDuration;
        return this;
    }

    public UITransitionBuilder<T> SetCustomShowDuration(float duration)
    {
        _customShowDuration = duration;
        _explicitlySet |= BuilderValues.CustomShowDuration;
        return this;
    }

    public UITransitionBuilder<T> SetCustomHideDuration(float duration)
    {
        _customHideDuration = duration;
        _explicitlySet |= BuilderValues.CustomHideDuration;
        return this;
    }

    public UITransitionBuilder<T> SetExecuteBeforeChildTransitions(bool executeBefore)
    {
        _executeBeforeChild = executeBefore;
        _explicitlySet |= BuilderValues.ExecuteBeforeChild;
        return this;
    }

    UITransition UITransitionBuilder.AttachToObject(GameObject obj) => AttachToObject(obj);

    /// <summary>Adds a new <typeparamref name="T"/> to the object and returns it.</summary>
    public T AttachToObject(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var old = obj.GetComponent<T>();
        var fresh = obj.AddComponent<T>();
        var copied = _copyValuesFromOld && old is not null && !ReferenceEquals(old, fresh);
        if (copied)
            CopyValuesFromOldTransition(old!, fresh);
        SetValues(fresh, copied ? _explicitlySet : ~BuilderValues.None);
        return fresh;
    }

    protected virtual void CopyValuesFromOldTransition(T oldTransition, T newTransition)
    {
        newTransition.OverrideDuration = oldTransition.OverrideDuration;
        newTransition.CustomShowDuration = oldTransition.CustomShowDuration;
        newTransition.CustomHideDuration = oldTransition.CustomHideDuration;
        newTransition.ExecuteBeforeChildTransitions = oldTransition.ExecuteBeforeChildTransitions;
    }

    /// <summary>Applies the builder's values named in <paramref name="which"/> to the new transition.</summary>
    protected virtual void SetValues(T newTransition, BuilderValues which)
    {
        if ((which & BuilderValues.OverrideDuration) != 0)
            newTransition.OverrideDuration = _overrideDuration;
        if ((which & BuilderValues.ExecuteBeforeChild) != 0)
            newTransition.ExecuteBeforeChildTransitions = _executeBeforeChild;
        if ((which & BuilderValues.CustomShowDuration) != 0)
            newTransition.CustomShowDuration = _customShowDuration;
        if ((which & BuilderValues.CustomHideDuration) != 0)
            newTransition.CustomHideDuration = _customHideDuration;
    }

    /// <summary>Records that a subclass setter was called, so its value wins over a copied one.</summary>
    protected void MarkSet(BuilderValues value) => _explicitlySet |= value;
}
