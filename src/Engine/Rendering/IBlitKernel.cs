namespace Engine;

/// <summary>
/// The per-texel function of a shader used for full-screen copies (<see cref="Graphics.Blit(Texture, RenderTexture, Material)"/>).
/// It runs on the CPU over a rectangle, so a copy costs work proportional to the texels that can change.
/// </summary>
public interface IBlitKernel
{
    /// <summary>
    /// Writes the destination texels inside <paramref name="rect"/> (source and destination have the same size) and
    /// returns the rectangle of texels whose value actually changed (empty when none did).
    /// </summary>
    RectInt Run(Material material, Texture source, RenderTexture destination, RectInt rect);
}
