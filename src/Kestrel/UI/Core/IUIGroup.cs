namespace Kestrel.UI.Core;

/// <summary>How managers and screens drive a UI group, whatever its properties type.</summary>
public interface IUIGroup
{
    /// <summary>Raised when a hide has completed through the group's transitions.</summary>
    event Action? GroupHidden;

    /// <summary>Logical visibility: true from the start of a show, false from the start of a hide.</summary>
    bool Visible { get; }

    bool Initialized { get; }

    /// <summary>True while transitions started by the current show or hide have not all reported back.</summary>
    bool TransitionsActive { get; }

    bool Show(IUIGroupProperties? props);

    bool Hide();

    void Initialize(bool visibleOnStart);

    Type GetPropertiesType();

    void UpdateProperties(IUIGroupProperties? props);

    void SetOrUpdateMainTransition(UITransitionBuilder transitionBuilder);
}
