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

    /// <summary>The image being drawn over several frames, if any (kept for the next one).</summary>
    public SlicedImage? Slice;

    public void Invalidate()
    {
        Valid = false;
        RowsKnown = false;
        Target = null;
    }
}

/// <summary>What an image drawn over several frames draws, and how far it has got.</summary>
internal sealed class SlicedImage
{
    public readonly List<DrawItem> Items = new();

    /// <summary>Copies of the drawn meshes as the image started, so they may change while it is drawn.</summary>
    public readonly List<Mesh> Meshes = new();
    public bool Active;
    public RenderTexture? Target;
    public System.Numerics.Matrix4x4 ViewProjection;
    public RectInt Region;
    public RectInt Footprint;
    public int NextRow;
    public bool Clears;
    public Color32 Background;
    public RectInt Changed;
}
