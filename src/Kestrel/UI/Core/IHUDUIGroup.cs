namespace Kestrel.UI.Core;

/// <summary>A group that belongs on HUD screens.</summary>
public interface IHUDUIGroup : IUIGroup
{
}
