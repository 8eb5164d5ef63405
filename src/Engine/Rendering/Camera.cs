using System.Numerics;

namespace Engine;

/// <summary>
/// Renders the renderers on the layers of its <see cref="CullingMask"/>, in <see cref="Depth"/> order with the other
/// cameras, every frame while enabled. A camera with a <see cref="TargetTexture"/> is drawn by the CPU rasterizer
/// (the same texels headless and windowed, and only the changed rectangle is touched); one without draws to the
/// window on the GPU and draws nothing headless. Either way, components on its object implementing
/// <see cref="IPreRenderHandler"/> / <see cref="IPostRenderHandler"/> are called around its render, so game logic
/// that hangs on them runs the same with and without a window.
/// Conventions: the camera looks along its forward (+z) axis with +y up; screen and texel coordinates have (0,0) at
/// the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float? _aspect;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit mask of the layers drawn (see <see cref="Layers"/>).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras render from lowest to highest depth.</summary>
    public float Depth { get; set; }

    /// <summary>The render texture this camera draws into, or null for the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Width over height of the view: the target's, or the game view's; can be overridden.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)PixelWidth / Math.Max(1, PixelHeight);
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    public int PixelWidth => TargetTexture is { IsDestroyed: false } t ? t.Width : Screen.Width;

    public int PixelHeight => TargetTexture is { IsDestroyed: false } t ? t.Height : Screen.Height;

    /// <summary>True when this camera is drawn by the CPU rasterizer (it has a live target texture).</summary>
    public bool IsCpuRendered => TargetTexture is { IsDestroyed: false };

    /// <summary>The first enabled camera tagged "MainCamera" in the current engine world.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = EngineLoop.Current.GetSystem<RenderPipeline>().Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (!cameras[i].IsDestroyed && cameras[i].GameObject.Tag == MainCameraTag)
                    return cameras[i];
            }
            return null;
        }
    }

    /// <summary>Enabled cameras of the current engine world (in the order they were enabled).</summary>
    public static IReadOnlyList<Camera> AllCameras => EngineLoop.Current.GetSystem<RenderPipeline>().Cameras;

    /// <summary>World to view space: right-handed for the GPU (the camera looks down -z there).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inverse);
            return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space, OpenGL style (depth -1..1), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            var t = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                t / Aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point in pixels of the camera's view ((0,0) bottom left); z is the distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>A world point in view fractions ((0,0) bottom left, (1,1) top right); z is the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at a pixel of the view and a distance (z) along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        ViewportRay(new Vector2(viewport.X, viewport.Y), out var origin, out var direction);
        var along = Vector3.Dot(direction, Transform.Forward);
        var distance = Orthographic ? viewport.Z : viewport.Z / MathF.Max(along, 1e-6f);
        return Orthographic ? origin + direction * viewport.Z : Transform.Position + direction * distance;
    }

    /// <summary>The ray through a pixel of the view: from the near plane (orthographic) or the camera (perspective).</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction) =>
        ViewportRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight), out origin, out direction);

    private void ViewportRay(Vector2 viewport, out Vector3 origin, out Vector3 direction)
    {
        var ndc = viewport * 2f - Vector2.One;
        var right = Transform.Right;
        var up = Transform.Up;
        var forward = Transform.Forward;
        if (Orthographic)
        {
            var h = OrthographicSize;
            origin = Transform.Position + right * (ndc.X * h * Aspect) + up * (ndc.Y * h);
            direction = forward;
            return;
        }
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        origin = Transform.Position;
        direction = Vector3.Normalize(forward + right * (ndc.X * t * Aspect) + up * (ndc.Y * t));
    }

    /// <summary>Renders this camera now (enabled or not), calling its pre/post-render handlers.</summary>
    public void Render() => RenderPipeline.Instance.RenderCamera(this);

    /// <summary>Clears what the CPU rasterizer remembers, so the next render redraws the whole target.</summary>
    public void InvalidateTarget() => CpuState.Invalidate();

    internal CpuCameraState CpuState { get; private set; } = new();

    /// <summary>
    /// How many of its last CPU renders a clearing camera keeps with what they drew, so drawing exactly the same
    /// again copies the image instead of rasterizing it (0, the default, keeps none). Worth it for a one-shot camera
    /// that draws the same big silhouette again and again.
    /// </summary>
    public int KeepsRenders
    {
        get => Kept?.Capacity ?? 0;
        set => Kept = value > 0 ? new KeptRenders(value) : null;
    }

    internal KeptRenders? Kept { get; private set; }

    /// <summary>
    /// At most this many rows of a CPU image are rasterized a frame (0, the default, draws it whole at once): a
    /// one-shot camera drawing a big image spreads it over frames so none of them stalls. The meshes and their
    /// placements are taken when the image starts, so they may change meanwhile (materials are read as they are);
    /// the handlers run every frame it renders, and <see cref="HasRowsLeft"/> says whether the image is still being
    /// drawn. The texels are those a whole render of the scene as it started leaves.
    /// </summary>
    public int RowsPerFrame { get; set; }

    /// <summary>True while an image spread over frames has rows left to draw.</summary>
    public bool HasRowsLeft => CpuState.Slice is { Active: true };

    protected override void OnEnable() => EngineLoop.Current.GetSystem<RenderPipeline>().Register(this);

    protected override void OnDisable()
    {
        EngineLoop.Current.GetSystem<RenderPipeline>().Unregister(this);
        // An image left half drawn is dropped, and the next render draws the whole target.
        if (HasRowsLeft)
        {
            CpuState.Slice!.Active = false;
            CpuState.Invalidate();
        }
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        CpuState = new CpuCameraState();
    }

    internal void CallPreRender()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPreRenderHandler h || !IsLive(components[i]))
                continue;
            // Called directly rather than through a delegate, which would be allocated every frame.
            try
            {
                h.OnPreRender();
            }
            catch (Exception e)
            {
                LogHandlerException(e, nameof(IPreRenderHandler.OnPreRender));
            }
        }
    }

    internal void CallPostRender()
    {
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPostRenderHandler h || !IsLive(components[i]))
                continue;
            try
            {
                h.OnPostRender();
            }
            catch (Exception e)
            {
                LogHandlerException(e, nameof(IPostRenderHandler.OnPostRender));
            }
        }
    }

    private void LogHandlerException(Exception e, string what) =>
        Log.Error($"{GetType().Name}.{what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", this);

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
