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

    /// <summary>Whether <see cref="RowRuns"/> describes the target's rows (the last render wrote them and cleared the rest).</summary>
    public bool RowsKnown;

    /// <summary>Per target row, what the last render left there, for the rows from <see cref="RowRunsFrom"/> up to <see cref="RowRunsTo"/>; all other rows hold the background.</summary>
    public RowRun[] RowRuns = [];

    public int RowRunsFrom;

    public int RowRunsTo;

    public void Invalidate()
    {
        Valid = false;
        RowsKnown = false;
        Target = null;
    }
}
