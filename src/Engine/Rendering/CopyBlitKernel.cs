/*
 * Copies rect row by row and returns the bounds of the texels CopyIfChanged reports, empty when
 * none changed.
 */
namespace Engine;

/// <summary>Copies the source into the destination, tinted by nothing.</summary>
public sealed class CopyBlitKernel : IBlitKernel
{
    public static readonly CopyBlitKernel Instance = new();

    public RectInt Run(Material material, Texture source, RenderTexture destination, RectInt rect)
    {
        var changed = new ChangedRectTracker();
        var width = destination.Width;
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            // The same offset indexes both textures, so source and destination must share a width
            // and rect must fit both.
            var row = y * width + rect.X;
            if (TexelRows.CopyIfChanged(source.Data.AsSpan(row, rect.Width), destination.Data.AsSpan(row, rect.Width), out var first, out var last))
            {
                changed.Add(rect.X + first, y);
                changed.Add(rect.X + last, y);
            }
        }
        return changed.Rect;
    }
}
