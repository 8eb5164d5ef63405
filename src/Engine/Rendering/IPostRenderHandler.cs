namespace Engine;

/// <summary>A component on a camera's object called just after that camera rendered (while it is enabled).</summary>
public interface IPostRenderHandler
{
    void OnPostRender();
}
