namespace Kestrel.UI.Core;

/// <summary>A UI group shown on HUD screens, with typed properties.</summary>
public abstract class HUDUIGroup<TUIGroupProps> : UIGroup<TUIGroupProps>, IHUDUIGroup
    where TUIGroupProps : IUIGroupProperties
{
}

/// <summary>A UI group shown on HUD screens that takes no properties.</summary>
public abstract class HUDUIGroup : HUDUIGroup<EmptyHudProperties>
{
}
