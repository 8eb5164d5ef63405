namespace Engine;

/// <summary>What a texture returns for coordinates outside 0..1.</summary>
public enum TextureWrapMode
{
    Clamp = 0,
    Repeat = 1,
}
