namespace Engine;

/// <summary>A component on a camera's object called just before that camera renders (while it is enabled).</summary>
public interface IPreRenderHandler
{
    void OnPreRender();
}
