using Engine;

/// <summary>The scratch brush: where the brush texture is opaque, the mask loses its white (and its alpha).</summary>
internal sealed class MaskEraseKernel : IStampKernel
{
    public static readonly MaskEraseKernel Instance = new();

    public Color32 Combine(Color32 target, Color32 stamp)
    {
        if (stamp.A == 0)
            return target;
        var keep = 255 - stamp.A;
        return new Color32((byte)(target.R * keep / 255), (byte)(target.G * keep / 255), (byte)(target.B * keep / 255), (byte)(target.A * keep / 255));
    }
}
