namespace Engine;

/// <summary>
/// How a shader combines a texture drawn into a render target (<see cref="Graphics.DrawTexture(RenderTexture, RectInt, Texture, Material?)"/>)
/// with the texels already there, one texel at a time on the CPU.
/// </summary>
public interface IStampKernel
{
    /// <summary>The new target texel from the old one and the (tinted) texel of the drawn texture above it.</summary>
    Color32 Combine(Color32 target, Color32 stamp);
}

/// <summary>Ordinary "over" blending: the stamp covers the target by its alpha.</summary>
internal sealed class AlphaBlendStampKernel : IStampKernel
{
    public static readonly AlphaBlendStampKernel Instance = new();

    public Color32 Combine(Color32 target, Color32 stamp)
    {
        if (stamp.A == 0)
            return target;
        if (stamp.A == 255)
            return stamp;
        int a = stamp.A, keep = 255 - a;
        var outA = a + target.A * keep / 255;
        return new Color32(
            (byte)((stamp.R * a + target.R * keep + 127) / 255),
            (byte)((stamp.G * a + target.G * keep + 127) / 255),
            (byte)((stamp.B * a + target.B * keep + 127) / 255),
            (byte)outA);
    }
}
