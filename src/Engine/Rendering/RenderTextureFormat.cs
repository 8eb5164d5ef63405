namespace Engine;

/// <summary>Render target formats; all are 8 bits per channel with alpha.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Default = 1,
}
