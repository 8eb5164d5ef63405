using System.Numerics;
using Engine;

/// <summary>
/// The scratch engine of one blot. It keeps the blot's opacity at half resolution, erases a disc of it under every
/// brush stamp along the finger's path, draws the same stamps into a mask texture that the blot's material uses to
/// hide the scratched parts, and counts what is left; <see cref="FinishClear"/> is raised once when less than a
/// tenth of the blot remains. Call <see cref="Update"/> every frame.
/// </summary>
public sealed partial class MolbertScratching
{
    public const int Downscale = 1;
    public const int ColorBreakThrough = 150;
    public const float FinishShare = 0.1f;

    private RenderTexture? _maskRt;
    private byte[,] _pixels = new byte[0, 0];
    private int _texWidth;
    private int _texHeight;
    private int _initialFilledPixels;
    private int _currentFilledPixels;
    private int _prevDrawPointX;
    private int _prevDrawPointY;
    private bool _drawingInited;
    private SpriteRenderer? _blot;
    private Texture? _brush;
    private Material? _brushMat;
    private Texture2D? _backUpTexture;
    private AudioClip? _scratchSound;
    private bool _finishRaised;

    /// <summary>Brush sizes in mask texels.</summary>
    public int BrushDiameter { get; private set; } = 100;

    public int BrushRadius { get; private set; } = 50;

    public int ApplyPixelBrushRadius { get; private set; } = 25;

    public bool ScratchingEnabled { get; set; }

    /// <summary>The loop sound of scratching; nothing assigns one, and stopping only lets it go.</summary>
    public AudioClip? ScratchSound => _scratchSound;

    /// <summary>Raised once, when fewer than a tenth of the initially counted cells remain.</summary>
    public event Action? FinishClear;

    /// <summary>The scratch mask (white where the blot is intact); null before <see cref="CreateMaskTexture"/>.</summary>
    public RenderTexture? Mask => _maskRt;

    /// <summary>The opacity grid's size: the blot texture's, halved.</summary>
    public int GridWidth => _texWidth;

    public int GridHeight => _texHeight;

    public int InitialFilledPixels => _initialFilledPixels;

    public int CurrentFilledPixels => _currentFilledPixels;

    /// <summary>The opacity of one grid cell (0 outside the grid).</summary>
    public byte CellAt(int x, int y) => (uint)x < (uint)_texWidth && (uint)y < (uint)_texHeight ? _pixels[x, y] : (byte)0;

    /// <summary>Share of the blot still there: the counted cells now over those at the start.</summary>
    public float GetFillAmount() => _initialFilledPixels == 0 ? 0f : (float)_currentFilledPixels / _initialFilledPixels;

    public void CreateMaskTexture(SpriteRenderer blot, Texture brush)
    {
        EaselShaders.EnsureRegistered();
        _blot = blot;
        _brush = brush;
        SetBrush();
        _brushMat = new Material(Shader.Find(EaselShaders.ScratchGameBrush)!) { Name = "Scratch brush" };

        _maskRt?.Release();
        if (_backUpTexture is not null)
            EngineObject.DestroyImmediate(_backUpTexture);

        if (blot.Sprite?.Texture is not Texture2D texture)
        {
            Log.Error("MolbertScratching: the blot has no readable sprite texture; nothing to scratch.");
            return;
        }
        _texWidth = texture.Width >> Downscale;
        _texHeight = texture.Height >> Downscale;
        _maskRt = new RenderTexture(_texWidth, _texHeight, 0) { Name = "Scratch mask" };
        _maskRt.Create();
        _backUpTexture = new Texture2D(_texWidth, _texHeight) { Name = "Scratch mask backup" };

        _pixels = new byte[_texWidth, _texHeight];
        var step = texture.Width / _texWidth;
        _initialFilledPixels = 0;
        for (var i = 0; i < _texWidth; i++)
        {
            for (var j = 0; j < _texHeight; j++)
            {
                var opacity = texture.GetPixel32(i * step, j * step).A;
                _pixels[i, j] = opacity;
                if (opacity > ColorBreakThrough)
                    _initialFilledPixels++;
            }
        }
        _currentFilledPixels = _initialFilledPixels;
        _finishRaised = false;

        blot.Material!.SetTexture(EaselShaders.MaskTextureProperty, _maskRt);
        _maskRt.Clear(Color.White);
        SaveRt2Tex();
    }

    public void SetBrush()
    {
        if (_brush is null)
            return;
        BrushDiameter = _brush.Width;
        BrushRadius = BrushDiameter / 2;
        ApplyPixelBrushRadius = (int)(BrushDiameter / 2 * 0.5f);
    }

    /// <summary>Recounts the cells above the break-through value (the count the finish share is measured by).</summary>
    public int CountFilledPixels()
    {
        var count = 0;
        for (var i = 0; i < _texWidth; i++)
        {
            for (var j = 0; j < _texHeight; j++)
            {
                if (_pixels[i, j] > ColorBreakThrough)
                    count++;
            }
        }
        return count;
    }

    /// <summary>Ends the current stroke: the next press starts a new one.</summary>
    public void ResetDrawing() => _drawingInited = false;

    /// <summary>The per-frame step: follows the primary pointer and scratches along its path.</summary>
    public void Update()
    {
        if (_maskRt is not null && !_maskRt.IsCreated)
            RestoreRt();
        if (!ScratchingEnabled)
        {
            _scratchSound = null;
            return;
        }
        var pointer = PointerInput.Instance;
        if (pointer.WasPressedThisFrame && InputToTexCoord(out var x, out var y, out _))
            StartStroke(x, y);
        if (pointer.IsPressed && InputToTexCoord(out x, out y, out _))
        {
            if (_drawingInited)
            {
                DrawBrushLine(_prevDrawPointX, _prevDrawPointY, x, y);
                (_prevDrawPointX, _prevDrawPointY) = (x, y);
            }
            else
            {
                StartStroke(x, y);
            }
        }
        if (pointer.WasReleasedThisFrame)
        {
            SaveRt2Tex();
            ResetDrawing();
        }
    }

    /// <summary>
    /// Maps the pointer onto the blot: the grid cell under it, through a ray from the main camera to the blot's
    /// plane. False when the ray misses the plane or the point lies outside the sprite's rectangle.
    /// </summary>
    public bool InputToTexCoord(out int x, out int y, out Vector3 worldPos)
    {
        x = y = 0;
        worldPos = default;
        var camera = Camera.Main;
        if (camera is null || _blot is null || _blot.Sprite is not { } sprite)
            return false;
        camera.ScreenPointToRay(PointerInput.Instance.Position, out var origin, out var direction);
        var planePoint = _blot.Transform.Position;
        var normal = _blot.Transform.Forward;
        var facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f)
            return false;
        var distance = Vector3.Dot(planePoint - origin, normal) / facing;
        if (distance < 0)
            return false;
        worldPos = origin + direction * distance;
        var local = _blot.Transform.InverseTransformPoint(worldPos);
        var texture = sprite.Texture;
        var px = (int)(local.X * sprite.PixelsPerUnit + texture.Width * 0.5f);
        var py = (int)(local.Y * sprite.PixelsPerUnit + texture.Height * 0.5f);
        var rect = sprite.Rect;
        if (px < 0 || px < rect.X || px >= rect.XMax || py < 0 || py < rect.Y || py >= rect.YMax)
            return false;
        x = px >> Downscale;
        y = py / 2;
        return true;
    }

    /// <summary>Copies the mask into the backup texture (the active render target is kept).</summary>
    public void SaveRt2Tex()
    {
        if (_maskRt is null || _backUpTexture is null)
            return;
        var previous = RenderTexture.Active;
        RenderTexture.Active = _maskRt;
        _backUpTexture.ReadPixels(new RectInt(0, 0, _texWidth, _texHeight), 0, 0);
        _backUpTexture.Apply();
        RenderTexture.Active = previous;
    }

    /// <summary>Rebuilds a lost mask from the backup and hands it to the blot's material again.</summary>
    public void RestoreRt()
    {
        if (_backUpTexture is null || _blot is null)
            return;
        _maskRt = new RenderTexture(_texWidth, _texHeight, 0) { Name = "Scratch mask" };
        _maskRt.Create();
        _maskRt.Clear(Color.White);
        Graphics.Blit(_backUpTexture, _maskRt);
        _blot.Material!.SetTexture(EaselShaders.MaskTextureProperty, _maskRt);
    }

    /// <summary>Frees the mask and its backup.</summary>
    public void Release()
    {
        _maskRt?.Release();
        _maskRt = null;
        if (_backUpTexture is not null)
            EngineObject.DestroyImmediate(_backUpTexture);
        _backUpTexture = null;
    }

    private void StartStroke(int x, int y)
    {
        _prevDrawPointX = x;
        _prevDrawPointY = y;
        _drawingInited = true;
    }
}
