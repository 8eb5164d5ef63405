namespace Engine;

/// <summary>Texel formats. Texels are always kept as 8-bit RGBA; a format without alpha reads alpha as 255.</summary>
public enum TextureFormat
{
    RGBA32 = 0,
    ARGB32 = 1,
    RGB24 = 2,
}
