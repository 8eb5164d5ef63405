using Engine;

namespace App.Scenes;

/// <summary>
/// Keeps the game's framing on a view of any shape: the camera's vertical field of view is the designed one, or
/// wider on a view narrower than the design, so that what the design shows across (the carpet and the cleaner's
/// whole range) stays in view. Views wider than the design show more floor at the sides. Works only when the view's
/// size changes.
/// </summary>
public sealed class ViewFit : Behaviour
{
    private Camera? _camera;
    private int _width = -1;
    private int _height = -1;

    /// <summary>The vertical field of view at the designed shape, degrees.</summary>
    public float DesignFieldOfView { get; set; } = 48f;

    /// <summary>Width over height of the designed view (540 × 960).</summary>
    public float DesignAspect { get; set; } = 540f / 960f;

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

    /// <summary>The vertical field of view that keeps the designed horizontal one on a view of the given shape.</summary>
    public static float FieldOfViewFor(float designFieldOfView, float designAspect, float aspect)
    {
        if (!(aspect > 0f) || aspect >= designAspect)
            return designFieldOfView;
        var halfWidth = MathF.Tan(designFieldOfView * MathUtil.Deg2Rad * 0.5f) * designAspect;
        return 2f * MathF.Atan(halfWidth / aspect) * MathUtil.Rad2Deg;
    }

    private void Fit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        if (_camera is null)
            return;
        _camera.FieldOfView = FieldOfViewFor(DesignFieldOfView, DesignAspect, (float)_width / Math.Max(1, _height));
    }
}
