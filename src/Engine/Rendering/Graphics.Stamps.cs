namespace Engine;

// Drawing textures into render targets on the CPU: brush stamps into masks. Only the stamped rectangles change,
// so the target's GPU copy receives just their bounding rectangle.
public static partial class Graphics
{
    /// <summary>
    /// Draws <paramref name="texture"/> scaled into the texel rectangle <paramref name="rect"/> of
    /// <paramref name="target"/> (rows bottom first, clipped to the target), blended by the material's shader
    /// (<see cref="Shader.StampKernel"/>) and tinted by its colour. Returns the rectangle that was drawn.
    /// </summary>
    public static RectInt DrawTexture(RenderTexture target, RectInt rect, Texture texture, Material? material = null)
    {
        if (!CanStamp(target, texture))
            return RectInt.Empty;
        var drawn = Stamp(target, rect, texture, material);
        target.MarkChanged(drawn);
        return drawn;
    }

    /// <summary>Draws the same texture into several rectangles and commits them as one change (a brush stroke).</summary>
    public static RectInt DrawTexture(RenderTexture target, ReadOnlySpan<RectInt> rects, Texture texture, Material? material = null)
    {
        if (!CanStamp(target, texture))
            return RectInt.Empty;
        var all = RectInt.Empty;
        foreach (var rect in rects)
            all = all.Union(Stamp(target, rect, texture, material));
        target.MarkChanged(all);
        return all;
    }

    private static bool CanStamp(RenderTexture? target, Texture? texture)
    {
        if (target is null || texture is null || target.IsDestroyed || texture.IsDestroyed)
        {
            Log.Error("Graphics.DrawTexture: the target or the texture is missing or destroyed.");
            return false;
        }
        return true;
    }

    private static RectInt Stamp(RenderTexture target, RectInt rect, Texture texture, Material? material)
    {
        var clipped = rect.Intersect(target.Bounds);
        if (clipped.IsEmpty || rect.Width <= 0 || rect.Height <= 0)
            return RectInt.Empty;
        var kernel = material?.Shader.StampKernel ?? AlphaBlendStampKernel.Instance;
        var tint = material is null ? Color32.White : (Color32)material.Color;
        var tinted = tint != Color32.White;
        var source = texture.Data;
        var destination = target.Data;
        for (var y = clipped.Y; y < clipped.YMax; y++)
        {
            var sy = Math.Min(texture.Height - 1, (y - rect.Y) * texture.Height / rect.Height);
            var row = y * target.Width;
            for (var x = clipped.X; x < clipped.XMax; x++)
            {
                var sx = Math.Min(texture.Width - 1, (x - rect.X) * texture.Width / rect.Width);
                var stamp = source[sy * texture.Width + sx];
                if (tinted)
                    stamp = Multiply(stamp, tint);
                destination[row + x] = kernel.Combine(destination[row + x], stamp);
            }
        }
        return clipped;
    }

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
