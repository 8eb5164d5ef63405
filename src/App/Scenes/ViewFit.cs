using Engine;

namespace App.Scenes;

/// <summary>
/// Keeps the game's framing on a view of any shape. On a view narrower than the design the vertical field of view
/// widens so that what the design shows across (the carpet and the cleaner's whole range) stays in view. On a
/// wider one the UI, scaled half by width and half by height, takes a larger share of the height: the field of
/// view widens so that the top of the play area stays below the level header. Works only when the view's size
/// changes.
/// </summary>
internal sealed class ViewFit : Behaviour
{
    private Camera? _camera;
    private int _width = -1;
    private int _height = -1;

    /// <summary>The vertical field of view at the designed shape, degrees.</summary>
    public float DesignFieldOfView { get; set; } = 48f;

    /// <summary>Width over height of the designed view (540 × 960).</summary>
    public float DesignAspect { get; set; } = 540f / 960f;

    /// <summary>Share of the designed view's height that the level header covers from the top.</summary>
    public float HeaderShare { get; set; } = 0.22f;

    /// <summary>How far above the view's centre the play area reaches, as a share of the designed view's height.</summary>
    public float ContentAboveCentre { get; set; } = 0.2f;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Fit();
    }

    protected override void LateUpdate()
    {
        if (Screen.Width != _width || Screen.Height != _height)
            Fit();
    }

    /// <summary>The vertical field of view for a view of the given shape.</summary>
    public float FieldOfViewFor(float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect))
            return DesignFieldOfView;
        var widen = 1f;
        if (aspect < DesignAspect)
            widen = DesignAspect / aspect;
        var header = HeaderShare * MathF.Sqrt(aspect / DesignAspect);
        var room = 0.5f - header;
        if (room > 0.05f)
            widen = MathF.Max(widen, ContentAboveCentre / room);
        var halfHeight = MathF.Tan(DesignFieldOfView * MathUtil.Deg2Rad * 0.5f) * widen;
        return 2f * MathF.Atan(halfHeight) * MathUtil.Rad2Deg;
    }

    private void Fit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        if (_camera is not null)
            _camera.FieldOfView = FieldOfViewFor((float)_width / Math.Max(1, _height));
    }
}
