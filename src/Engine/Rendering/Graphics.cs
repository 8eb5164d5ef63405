namespace Engine;

/// <summary>
/// Full-screen copies through a material, on the CPU. A copy into a destination remembers what it read (source,
/// material and its textures, and their versions); when the same copy runs again and nothing else wrote the
/// destination, only the rectangle where an input changed is processed. Kernels report the texels they really
/// changed, so a feedback pair (merge into a result, copy the result back into the buffer it merges with) stays as
/// small as the marks made this frame.
/// </summary>
public static partial class Graphics
{
    public static void Blit(Texture source, RenderTexture destination) => Blit(source, destination, null);

    public static void Blit(Texture source, RenderTexture destination, Material? material)
    {
        if (source is null || destination is null || source.IsDestroyed || destination.IsDestroyed)
        {
            Log.Error("Graphics.Blit: source or destination is missing or destroyed.");
            return;
        }
        if (ReferenceEquals(source, destination))
        {
            Log.Error("Graphics.Blit: source and destination are the same texture.", destination);
            return;
        }
        var pipeline = RenderPipeline.Instance;
        var kernel = material?.Shader.BlitKernel ?? CopyBlitKernel.Instance;
        var mat = material ?? CopyMaterial;
        if (source.Width != destination.Width || source.Height != destination.Height)
        {
            Resample(source, destination);
            destination.LastBlit.Forget();
            pipeline.Stats.BlitTexels += destination.Width * destination.Height;
            return;
        }
        var record = destination.LastBlit;
        var matched = record.Matches(source, mat, destination);
        var rect = matched ? record.ChangedInputs(source, mat) : destination.Bounds;
        if (!rect.IsEmpty)
        {
            var changed = kernel.Run(mat, source, destination, rect);
            destination.MarkChanged(changed);
            pipeline.Stats.BlitTexels += rect.Area;
        }
        record.Remember(source, mat, destination, matched);
    }

    private static Material? _copyMaterial;

    private static Material CopyMaterial => _copyMaterial ??= new Material(Shader.Find(Shader.BlitCopyName)!);

    private static void Resample(Texture source, RenderTexture destination)
    {
        var changed = new ChangedRectTracker();
        for (var y = 0; y < destination.Height; y++)
        {
            var sy = Math.Min(source.Height - 1, y * source.Height / destination.Height);
            for (var x = 0; x < destination.Width; x++)
            {
                var sx = Math.Min(source.Width - 1, x * source.Width / destination.Width);
                var v = source.Data[sy * source.Width + sx];
                ref var d = ref destination.Data[y * destination.Width + x];
                if (d != v)
                {
                    d = v;
                    changed.Add(x, y);
                }
            }
        }
        destination.MarkChanged(changed.Rect);
    }
}
