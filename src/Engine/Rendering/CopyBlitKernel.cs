namespace Engine;

/// <summary>Copies the source into the destination, tinted by nothing.</summary>
public sealed class CopyBlitKernel : IBlitKernel
{
    public static readonly CopyBlitKernel Instance = new();

    public RectInt Run(Material material, Texture source, RenderTexture destination, RectInt rect) =>
        TexelRows.CopyRect(source.Data, destination.Data, destination.Width, rect);
}
