namespace Engine;

/// <summary>What the CPU rasterizer remembers about a camera's last render, to redraw only what can have changed.</summary>
internal sealed class CpuCameraState
{
    public RenderTexture? Target;
    public long TargetVersion;
    public RectInt Footprint;
    public Color Background;
    public CameraClearFlags ClearFlags;
    public bool Valid;

    public void Invalidate()
    {
        Valid = false;
        Target = null;
    }
}
