namespace Kestrel.UI.Core;

/// <summary>Properties of a HUD group that takes none.</summary>
public class EmptyHudProperties : IUIGroupProperties
{
}
