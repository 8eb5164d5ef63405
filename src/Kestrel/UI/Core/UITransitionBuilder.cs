using Engine;

namespace Kestrel.UI.Core;

/// <summary>Attaches a new transition to a scene object (used to replace a group's main transition at run time).</summary>
public interface UITransitionBuilder
{
    UITransition AttachToObject(GameObject obj);
}
