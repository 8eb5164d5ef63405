namespace Engine;

/// <summary>Copies the source into the destination, tinted by nothing.</summary>
public sealed class CopyBlitKernel : IBlitKernel
{
    public static readonly CopyBlitKernel Instance = new();

    public RectInt Run(Material material, Texture source, RenderTexture destination, RectInt rect)
    {
        var changed = new ChangedRectTracker();
        var width = destination.Width;
        var src = source.Data;
        var dst = destination.Data;
        for (var y = rect.Y; y < rect.YMax; y++)
        {
            var row = y * width;
            for (var x = rect.X; x < rect.XMax; x++)
            {
                var v = src[row + x];
                if (dst[row + x] != v)
                {
                    dst[row + x] = v;
                    changed.Add(x, y);
                }
            }
        }
        return changed.Rect;
    }
}
