namespace Engine;

/// <summary>
/// Per-channel maximum of the source (the main texture) and a second texture property of the material: a merge that
/// keeps every texel marked in either, as an accumulation of marks needs.
/// </summary>
public sealed class MaxBlitKernel : IBlitKernel
{
    public MaxBlitKernel(string otherTextureProperty) => OtherTextureProperty = otherTextureProperty;

    public string OtherTextureProperty { get; }

    public RectInt Run(Material material, Texture source, RenderTexture destination, RectInt rect)
    {
        var other = material.GetTexture(OtherTextureProperty);
        if (other is null || other.Width != source.Width || other.Height != source.Height)
            return CopyBlitKernel.Instance.Run(material, source, destination, rect);
        var changed = new ChangedRectTracker();
        var width = destination.Width;
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            var row = y * width + rect.X;
            if (TexelRows.MaxIfChanged(source.Data.AsSpan(row, rect.Width), other.Data.AsSpan(row, rect.Width), destination.Data.AsSpan(row, rect.Width), out var first, out var last))
            {
                changed.Add(rect.X + first, y);
                changed.Add(rect.X + last, y);
            }
        }
        return changed.Rect;
    }
}
