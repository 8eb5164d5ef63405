namespace Kestrel.UI.Core;

/// <summary>Marker of the properties objects handed to UI groups when they are shown or updated.</summary>
public interface IUIGroupProperties
{
}
