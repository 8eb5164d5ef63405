using Engine;

namespace App.Scenes;

/// <summary>
/// After a marks camera renders into <see cref="Current"/>: result = max(current, previous result), then the buffer
/// takes the result, so marks accumulate frame after frame. Shared by the smoke scene and the raster benchmark.
/// </summary>
public sealed class MarksMerge : Behaviour, IPostRenderHandler
{
    public RenderTexture Current = null!;
    public RenderTexture Result = null!;
    public RenderTexture Buffer = null!;
    public Material Material = null!;

    public void OnPostRender()
    {
        Material.SetTexture("_BufferFrame", Buffer);
        Graphics.Blit(Current, Result, Material);
        Graphics.Blit(Result, Buffer);
    }
}
