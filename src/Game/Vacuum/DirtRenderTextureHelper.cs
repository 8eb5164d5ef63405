using Engine;

/// <summary>
/// The cleaning textures. Every frame while enabled, what the cleaning camera saw of the cleaner planes is merged
/// into the accumulated result ("Fibrelux/MixColors" keeps every texel marked in either), and the result is copied
/// into the buffer it merges with next frame. The dirt plane hides its dirt where the result is marked; the stains
/// plane erases stains there while stain cleaning is on. Also paints the stains of a level into the stains texture.
/// Sits on the cleaning camera's object: its merge runs after that camera renders, and enabling or disabling this
/// component switches the camera with it.
/// </summary>
public sealed partial class DirtRenderTextureHelper : Behaviour, IPostRenderHandler
{
    /// <summary>Texels per side of every dirt texture.</summary>
    public const int TextureSize = 512;

    public const string MergeShaderName = "Fibrelux/MixColors";
    public const string BufferFrameProperty = "_BufferFrame";
    public const string PrepareTextureProperty = "_PrepareTex";
    public const string DirtTextureProperty = "_DirtTexture";
    public const string EraseProperty = "_Erase";
    public const string AlphaProperty = "_Alpha";

    // Made once from the merge shader and shared by every world: it carries no run's state between uses.
#pragma warning disable IDE1006 // the merge material keeps its established name
    private static Material? m_Material;
#pragma warning restore IDE1006

    private Camera? _dirtCleaningCamera;
    private Camera? _dirtPrepareCamera;
    private RenderTexture? _currentFrameTexture;
    private RenderTexture? _dirtCleaningBufferFrame;
    private RenderTexture? _dirtCleaningResultTexture;
    private RenderTexture? _dirtMaskRenderTexture;
    private Renderer? _dirtCleaningPlane;
    private Renderer? _stainsCleaningPlane;
    private Texture2D? _stainsTargetTexture;
    private readonly Dictionary<int, Texture2D[]> _loadedStainTextures = new();
    private bool _created;

    /// <summary>Kept for callers of the original interface; no operation reads or writes it. It belongs to the engine world.</summary>
    public static RenderTexture? PreviousFrame
    {
        get => Frames.Previous;
        set => Frames.Previous = value;
    }

    private static FrameSlot Frames => EngineLoop.Current.GetOrCreate(static () => new FrameSlot());

    private sealed class FrameSlot
    {
        public RenderTexture? Previous;
    }

    public Camera? DirtCleaningCamera { get => _dirtCleaningCamera; set => _dirtCleaningCamera = value; }

    public Camera? DirtPrepareCamera { get => _dirtPrepareCamera; set => _dirtPrepareCamera = value; }

    public Renderer? DirtCleaningPlane { get => _dirtCleaningPlane; set => _dirtCleaningPlane = value; }

    public Renderer? StainsCleaningPlane { get => _stainsCleaningPlane; set => _stainsCleaningPlane = value; }

    /// <summary>The carpet silhouette (blue 0 on carpet).</summary>
    public RenderTexture? DirtMaskRenderTexture => _dirtMaskRenderTexture;

    /// <summary>Every cleaning mark since the last reset (green at least 128 where cleaned).</summary>
    public RenderTexture? DirtCleaningRenderTexture => _dirtCleaningResultTexture;

    /// <summary>What the cleaning camera saw in its last render.</summary>
    public RenderTexture? CurrentFrameTexture => _currentFrameTexture;

    /// <summary>The painted stains of the level.</summary>
    public Texture2D? StainsTexture => _stainsTargetTexture;

    protected override void Awake() => CreateTextures();

    protected override void OnEnable()
    {
        if (_dirtCleaningCamera is not null)
            _dirtCleaningCamera.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_dirtCleaningCamera is not null && !_dirtCleaningCamera.IsDestroyed)
            _dirtCleaningCamera.Enabled = false;
    }

    private void CreateTextures()
    {
        if (_created)
            return;
        _created = true;
        _currentFrameTexture = NewTarget("Dirt Current Frame");
        _dirtCleaningBufferFrame = NewTarget("Dirt Cleaning Buffer");
        _dirtCleaningResultTexture = NewTarget("Dirt Cleaning Result");
        _dirtMaskRenderTexture = NewTarget("Dirt Mask");
        _stainsTargetTexture = new Texture2D(TextureSize, TextureSize, TextureFormat.RGBA32, mipChain: true, linear: true) { Name = "Stains" };
        _stainsTargetTexture.Fill(new Color(1f, 1f, 1f, 0f));
        _stainsTargetTexture.Apply();

        if (_dirtCleaningCamera is not null)
            _dirtCleaningCamera.TargetTexture = _currentFrameTexture;
        else
            Log.Error("DirtRenderTextureHelper: no cleaning camera; nothing will be cleaned.", this);
        if (_dirtPrepareCamera is not null)
            _dirtPrepareCamera.TargetTexture = _dirtMaskRenderTexture;
        else
            Log.Error("DirtRenderTextureHelper: no mask camera; the dirt mask stays empty.", this);

        if (_dirtCleaningPlane?.SharedMaterial is { } dirt)
        {
            dirt.MainTexture = _dirtCleaningResultTexture;
            dirt.SetTexture(PrepareTextureProperty, _dirtMaskRenderTexture);
            // The dust lets the stains under it show through.
            dirt.SetTexture(DirtTextureProperty, _stainsTargetTexture);
        }
        if (_stainsCleaningPlane?.SharedMaterial is { } stains)
        {
            stains.MainTexture = _dirtCleaningResultTexture;
            stains.SetTexture(PrepareTextureProperty, _dirtMaskRenderTexture);
            stains.SetTexture(DirtTextureProperty, _stainsTargetTexture);
        }
    }

    private static RenderTexture NewTarget(string name)
    {
        var target = new RenderTexture(TextureSize, TextureSize, 0, RenderTextureFormat.ARGB32) { Name = name };
        target.Clear(Color.Clear);
        return target;
    }

    /// <summary>The merge: result = current frame combined with the previous result, then the buffer takes the result.</summary>
    public void OnPostRender()
    {
        var material = MergeMaterial;
        if (material is null || _currentFrameTexture is null || _dirtCleaningResultTexture is null || _dirtCleaningBufferFrame is null)
            return;
        material.SetTexture(BufferFrameProperty, _dirtCleaningBufferFrame);
        Graphics.Blit(_currentFrameTexture, _dirtCleaningResultTexture, material);
        Graphics.Blit(_dirtCleaningResultTexture, _dirtCleaningBufferFrame);
    }

    /// <summary>The merge material, made on first use from the shader found by name and kept for the run.</summary>
    private static Material? MergeMaterial
    {
        get
        {
            if (m_Material is { IsDestroyed: false })
                return m_Material;
            var shader = Shader.Find(MergeShaderName);
            if (shader is null)
                return null; // Shader.Find has logged it; without the merge nothing accumulates
            m_Material = new Material(shader) { Name = MergeShaderName };
            return m_Material;
        }
    }

    /// <summary>Clears the accumulated marks (to transparent black), keeping the active render target.</summary>
    public void ResetDirtCleaningTextures()
    {
        CreateTextures();
        var previous = RenderTexture.Active;
        RenderTexture.Active = _dirtCleaningBufferFrame;
        _dirtCleaningBufferFrame!.Clear(Color.Clear);
        RenderTexture.Active = _dirtCleaningResultTexture;
        _dirtCleaningResultTexture!.Clear(Color.Clear);
        RenderTexture.Active = previous;
    }

    /// <summary>Vacuuming mode: the dirt plane shows and erases; the stains plane does not erase.</summary>
    public void EnableDirtLayerCleaning()
    {
        _stainsCleaningPlane?.SharedMaterial?.SetFloat(EraseProperty, 0f);
        if (_dirtCleaningPlane is not null)
            _dirtCleaningPlane.Enabled = true;
    }

    /// <summary>Foam cleaning mode: marks start afresh and erase the stains; the dirt plane is off.</summary>
    public void EnableStainsCleaning()
    {
        ResetDirtCleaningTextures();
        _stainsCleaningPlane?.SharedMaterial?.SetFloat(EraseProperty, 1f);
        if (_dirtCleaningPlane is not null)
            _dirtCleaningPlane.Enabled = false;
    }
}
