namespace Kestrel.UI.Core;

/// <summary>Properties of a window that takes none.</summary>
public class EmptyWindowProperties : IUIGroupProperties
{
}
