namespace Kestrel.UI.Core;

/// <summary>A group that the window manager shows one at a time.</summary>
public interface IWindow : IUIGroup
{
}
