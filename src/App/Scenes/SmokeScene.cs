/*
 * Builds a fixed test scene in code and can run it in a window to save its marks and print its
 * speed. Build fills one instance in three steps (main view, marks, UI), and its properties then
 * hand the built objects to callers. On each update BrushPath puts the brush where BrushPosition
 * says; the marks camera draws it into CurrentMarks, MarksMerge folds that into Marks, and the
 * display plane shows Marks. RunWindowed passes the host one callback that builds the scene with a
 * frame clock and one that writes the texels and the rates.
 */
using System.Buffers.Binary;
using System.Numerics;
using App.Hosting;
using Engine;
using Engine.Desktop;

namespace App.Scenes;

/// <summary>
/// A small scene that exercises the renderer end to end: a lit textured box and primitives under a perspective
/// camera, an orthographic camera drawing a moving brush into a render texture whose marks accumulate through a
/// max-merge, a plane that shows the accumulated marks, a flat panel with a button, a sprite, a transparent sphere,
/// a particle fountain and a UI canvas panel with a label and a button. Everything moves by frame number, so the same number of frames gives the same marks headless and
/// windowed. Used by the windowed smoke test and the frame-rate benchmark.
/// </summary>
public sealed class SmokeScene
{
    /// <summary>
    /// Width and height in texels of the marks textures. The marks camera's view is 4 units across
    /// (twice MarksHalfSize), so a unit covers 32 texels and the 0.5-unit brush about 16.
    /// </summary>
    public const int MarksSize = 128;
    /// <summary>
    /// The key the merge shader is registered under; BuildMarks looks it up by this name before
    /// registering it.
    /// </summary>
    public const string MergeShaderName = "Smoke/MaxMerge";

    public static readonly Color SkyColor = new(0.10f, 0.12f, 0.20f, 1f);
    public static readonly Color MarksBackground = new(0f, 0.2f, 0.6f, 1f);
    public static readonly Color BrushColor = new(0.1f, 1f, 0.3f, 1f);
    /// <summary>
    /// The panel and its button use unlit materials, so the sun's angle does not shade these two
    /// colours.
    /// </summary>
    public static readonly Color PanelColor = new(1f, 0.5f, 0.1f, 1f);
    public static readonly Color ButtonColor = new(0.2f, 0.8f, 0.9f, 1f);

    /// <summary>Where the brush's world lies: far from the main scene, seen only by the marks camera.</summary>
    public static readonly Vector3 MarksOrigin = new(100f, 0f, 0f);

    /// <summary>
    /// Private so that instances come only from Build, which sets every null! property before a
    /// caller gets the scene.
    /// </summary>
    private SmokeScene()
    {
    }

    public Camera MainCamera { get; private set; } = null!;

    public Camera MarksCamera { get; private set; } = null!;

    /// <summary>What the marks camera saw this frame.</summary>
    public RenderTexture CurrentMarks { get; private set; } = null!;

    /// <summary>Every mark since the start.</summary>
    public RenderTexture Marks { get; private set; } = null!;

    /// <summary>
    /// Shows Marks, the accumulated texture, and not the single frame in CurrentMarks.
    /// </summary>
    public GameObject Display { get; private set; } = null!;

    public GameObject TexturedBox { get; private set; } = null!;

    public GameObject Panel { get; private set; } = null!;

    /// <summary>
    /// A mesh quad parented to Panel, which hangs from the main camera; it is separate from
    /// UiButton, which lives on the canvas.
    /// </summary>
    public GameObject Button { get; private set; } = null!;

    public static readonly Color UiPanelColor = new(0.95f, 0.95f, 0.9f, 1f);
    public static readonly Color UiButtonColor = new(0.9f, 0.2f, 0.5f, 1f);

    /// <summary>The UI panel (a canvas image) at the bottom of the view, with a label and a button.</summary>
    public RectTransform UiPanel { get; private set; } = null!;

    public RectTransform UiButton { get; private set; } = null!;

    /// <summary>Clicks the UI button received.</summary>
    public int UiClicks { get; private set; }

    /// <summary>World half-size of the marks camera's square view.</summary>
    public const float MarksHalfSize = 2f;

    /// <summary>Builds the scene in the active scene.</summary>
    public static SmokeScene Build()
    {
        // The three steps do not read each other's results. Each fills its own properties, so an
        // object added to one step must not count on another step's order.
        var s = new SmokeScene();
        s.BuildMain();
        s.BuildMarks();
        s.BuildUi();
        return s;
    }

    /// <summary>The brush position on a frame: a slow ellipse around the marks camera's view (an arc over the first frames).</summary>
    public static Vector3 BrushPosition(long frame)
    {
        // At 0.05 radians a frame a full turn takes about 126 frames (2π / 0.05). Frame 0 gives
        // (101.2, 0, 0), and frame 10 (angle 0.5) about (101.05, 0, 0.43).
        var angle = frame * 0.05f;
        // The path reaches 1.2 units in x and 0.9 in z. With the brush's half-width of 0.25 that
        // is at most 1.45, inside MarksHalfSize (2), so no mark is cut off at the edge of the
        // view. Keep this true when changing any of these sizes.
        return MarksOrigin + new Vector3(MathF.Cos(angle) * 1.2f, 0f, MathF.Sin(angle) * 0.9f);
    }

    private void BuildMain()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 5.5f, -6.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.8f));
        MainCamera = cameraObject.AddComponent<Camera>();
        MainCamera.FieldOfView = 60f;
        MainCamera.BackgroundColor = SkyColor;
        // Everything except the marks layer. The brush sits on that layer, so this camera leaves
        // it out wherever it is, even at the world origin before BrushPath first moves it.
        MainCamera.CullingMask = ~Layers.Mask(Layers.CleaningMarks);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var standard = Shader.Find(Shader.StandardName)!;
        TexturedBox = new GameObject("Checker Box");
        // Raised by half its 1.2 height, so the box stands at y 0, just above the floor plane at
        // -0.01.
        TexturedBox.Transform.Position = new Vector3(-1.5f, 0.6f, 2.2f);
        MeshRenderer.AddTo(TexturedBox, MeshFactory.Box(new Vector3(1.2f, 1.2f, 1.2f)), new Material(standard) { MainTexture = Checker() });
        // 1.5 degrees an update makes a full turn in 240 frames.
        TexturedBox.AddComponent<Spin>().DegreesPerFrame = 1.5f;

        var sphere = new GameObject("Sphere");
        sphere.Transform.Position = new Vector3(1.5f, 0.6f, 2.2f);
        MeshRenderer.AddTo(sphere, MeshFactory.Sphere(0.6f), new Material(standard) { Color = new Color(1f, 0.85f, 0.2f) });

        var torus = new GameObject("Torus");
        torus.Transform.Position = new Vector3(0f, 0.9f, 3.6f);
        torus.Transform.Rotation = MathUtil.Euler(70f, 0f, 0f);
        MeshRenderer.AddTo(torus, MeshFactory.Torus(0.7f, 0.2f), new Material(standard) { Color = new Color(0.8f, 0.3f, 0.9f) });
        torus.AddComponent<Spin>().DegreesPerFrame = -1f;

        var capsule = new GameObject("Capsule");
        capsule.Transform.Position = new Vector3(-1.7f, 0.8f, -0.6f);
        MeshRenderer.AddTo(capsule, MeshFactory.Capsule(0.3f, 1.6f), new Material(standard) { Color = new Color(0.3f, 0.9f, 0.4f) });

        var cylinder = new GameObject("Cylinder");
        cylinder.Transform.Position = new Vector3(1.7f, 0.5f, -0.6f);
        MeshRenderer.AddTo(cylinder, MeshFactory.Cylinder(0.35f, 1f), new Material(standard) { Color = new Color(0.9f, 0.4f, 0.3f) });

        var glass = new GameObject("Glass");
        glass.Transform.Position = new Vector3(0f, 0.45f, 2.0f);
        // Alpha 0.5 with the transparent shader lets the floor behind the sphere show through,
        // which exercises blending.
        MeshRenderer.AddTo(glass, MeshFactory.Sphere(0.4f), new Material(Shader.Find(Shader.UnlitTransparentName)!) { Color = new Color(0.3f, 0.6f, 1f, 0.5f) });

        var floor = new GameObject("Floor");
        // Slightly below zero so that the marks display (y 0.01) and the dot sprite (y 0.02) lie
        // above it; surfaces at the same height would flicker through each other.
        floor.Transform.Position = new Vector3(0f, -0.01f, 1f);
        MeshRenderer.AddTo(floor, MeshFactory.Plane(8f, 10f), new Material(standard) { Color = new Color(0.55f, 0.5f, 0.45f) });

        var sprite = new GameObject("Dot Sprite");
        sprite.Transform.Position = new Vector3(0f, 0.02f, -1.6f);
        sprite.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(Dot(), 64f);

        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(1.6f, 0.05f, -2.2f);
        fountain.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f); // the cone opens upward
        var particles = fountain.AddComponent<ParticleSystem>();
        // A fixed seed starts the particles' random draws from the same state in each run.
        particles.RandomSeed = 7;
        particles.StartSpeed = new ParticleRange(1.2f, 1.8f);
        particles.StartLifetime = 0.9f;
        particles.StartSize = new ParticleRange(0.08f, 0.16f);
        particles.StartColor = new Color(0.4f, 0.9f, 1f, 1f);
        particles.Emission.RateOverTime = 80f;
        particles.Shape.Radius = 0.15f;
        particles.Shape.Angle = 20f;

        // A flat panel with a button, hung in front of the camera near the top of the view.
        Panel = cameraObject.CreateChild("Panel");
        // Local to the camera, so the panel keeps its place in the view if the camera moves.
        Panel.Transform.LocalPosition = new Vector3(0f, 1.35f, 4f);
        MeshRenderer.AddTo(Panel, MeshFactory.Quad(1.8f, 0.6f), Material.UnlitColor(PanelColor));
        Button = Panel.CreateChild("Button");
        // The small negative z brings the button just in front of the panel, so the two quads do
        // not share a plane.
        Button.Transform.LocalPosition = new Vector3(0.45f, 0f, -0.01f);
        MeshRenderer.AddTo(Button, MeshFactory.Quad(0.6f, 0.36f), Material.UnlitColor(ButtonColor));
    }

    private void BuildMarks()
    {
        CurrentMarks = new RenderTexture(MarksSize, MarksSize) { Name = "Current Marks" };
        Marks = new RenderTexture(MarksSize, MarksSize) { Name = "Marks" };
        // Scratch texture for the merge, the same size as the other two so that texels match one
        // to one. Only the merge component holds it.
        var buffer = new RenderTexture(MarksSize, MarksSize) { Name = "Marks Buffer" };

        var cameraObject = new GameObject("Marks Camera");
        cameraObject.Transform.Position = MarksOrigin + new Vector3(0f, 10f, 0f);
        // Turned 90 degrees about x to look straight down on the brush's flat plane from 10 units
        // above.
        cameraObject.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        MarksCamera = cameraObject.AddComponent<Camera>();
        MarksCamera.Orthographic = true;
        MarksCamera.OrthographicSize = MarksHalfSize;
        MarksCamera.BackgroundColor = MarksBackground;
        // The reverse of the main camera's mask: only the marks layer is drawn, so the texture
        // holds nothing but background and brush.
        MarksCamera.CullingMask = Layers.Mask(Layers.CleaningMarks);
        MarksCamera.TargetTexture = CurrentMarks;
        MarksCamera.Depth = -1f;
        var merge = cameraObject.AddComponent<MarksMerge>();
        // Current is what the camera has just drawn and Result is what builds up. With a maximum
        // taken per channel, a texel that has seen both background (0, 0.2, 0.6) and brush (0.1,
        // 1, 0.3) ends as (0.1, 1, 0.6), so marks in the result are not exactly BrushColor.
        merge.Current = CurrentMarks;
        merge.Result = Marks;
        merge.Buffer = buffer;
        // The shader outlives one scene in the registry, so a second Build finds it by name and
        // does not register it again.
        var shader = Shader.Exists(MergeShaderName) ? Shader.Find(MergeShaderName)! : Shader.Register(new Shader(MergeShaderName) { BlitKernel = new MaxBlitKernel("_BufferFrame") });
        merge.Material = new Material(shader);

        var brush = new GameObject("Brush") { Layer = Layers.CleaningMarks };
        MeshRenderer.AddTo(brush, MeshFactory.Plane(0.5f, 0.5f), Material.UnlitColor(BrushColor));
        brush.AddComponent<BrushPath>();

        Display = new GameObject("Marks Display");
        Display.Transform.Position = new Vector3(0f, 0.01f, 0.6f);
        // The material refers to the render texture itself, so the plane follows the marks as they
        // build up with no copying here.
        MeshRenderer.AddTo(Display, MeshFactory.Plane(2.4f, 2.4f), new Material(Shader.Find(Shader.UnlitTextureName)!) { MainTexture = Marks });
    }

    private void BuildUi()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        UiPanel = canvas.GameObject.CreateUiChild("Panel");
        // Equal anchors and a pivot at the bottom centre keep the panel centred at any width, with
        // its lower edge 40 units above the canvas's bottom.
        UiPanel.AnchorMin = new Vector2(0.5f, 0f);
        UiPanel.AnchorMax = new Vector2(0.5f, 0f);
        UiPanel.Pivot = new Vector2(0.5f, 0f);
        UiPanel.SizeDelta = new Vector2(420f, 150f);
        UiPanel.AnchoredPosition = new Vector2(0f, 40f);
        UiPanel.GameObject.AddComponent(new Image { Color = UiPanelColor });

        var label = UiPanel.GameObject.CreateUiChild("Label");
        label.SizeDelta = new Vector2(380f, 50f);
        label.AnchoredPosition = new Vector2(0f, 35f);
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "Tidy Tufts smoke test";
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.1f, 0.1f, 0.15f, 1f);

        UiButton = UiPanel.GameObject.CreateUiChild("Button");
        UiButton.SizeDelta = new Vector2(200f, 56f);
        // The label and button offsets (35 and -30) are 65 apart, more than half their heights
        // together (25 + 28 = 53), so they do not overlap.
        UiButton.AnchoredPosition = new Vector2(0f, -30f);
        var image = UiButton.GameObject.AddComponent(new Image { Color = UiButtonColor });
        var button = UiButton.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // The lambda captures this instance, so each scene counts its own clicks.
        button.OnClick.AddListener(() => UiClicks++);
        var caption = UiButton.GameObject.CreateUiChild("Caption");
        caption.StretchToParent();
        var captionText = caption.GameObject.AddComponent<Text>();
        captionText.Value = "Press";
        captionText.FontSize = 26;
        captionText.Alignment = TextAnchor.MiddleCenter;
        captionText.Color = Color.White;
    }

    /// <summary>Screen centre (pixels, origin bottom left) of a UI element.</summary>
    public static Vector2 ScreenCenter(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, and the middle of a rectangle's diagonal is its
        // centre, even when it is rotated.
        var c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>Writes the accumulated marks as raw texels: width and height (32-bit little endian), then RGBA rows from the bottom.</summary>
    public static void WriteTexels(RenderTexture texture, string path)
    {
        // Eight header bytes, then four per texel: a 128 by 128 texture gives 8 + 65536 = 65544
        // bytes.
        var bytes = new byte[8 + texture.Width * texture.Height * 4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), texture.Height);
        var texels = texture.ReadPixels32();
        for (var i = 0; i < texels.Length; i++)
        {
            // Texel i starts at byte 8 + 4i, so texel 1 fills bytes 12 to 15. The bytes are
            // written in R, G, B, A order whatever the layout of the colour struct.
            bytes[8 + i * 4] = texels[i].R;
            bytes[9 + i * 4] = texels[i].G;
            bytes[10 + i * 4] = texels[i].B;
            bytes[11 + i * 4] = texels[i].A;
        }
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Runs the scene in a window for a number of frames, writes the screenshot and, next to it, the marks texels
    /// (".marks.rgba"), and prints the frame rate measured after the first ten frames.
    /// </summary>
    public static int RunWindowed(int width, int height, int frames, string? screenshotPath)
    {
        // Zero or a negative count falls back to 120 frames, which leaves frames to measure after
        // the tenth.
        frames = frames > 0 ? frames : 120;
        SmokeScene? scene = null;
        double startTime = 0;
        long startFrame = 0;
        long startUploads = 0;
        // The locals above are captured by both callbacks: the first fills in the scene and the
        // starting figures, the second reads them at the end.
        return WindowedHost.Run(width, height, frames, screenshotPath,
            () =>
            {
                scene = Build();
                var clock = new GameObject("Frame Clock").AddComponent<FrameClock>();
                clock.OnFrame = () =>
                {
                    // True on one frame only. Starting here keeps start-up time and the first
                    // texture uploads out of the averages.
                    if (Time.FrameCount == 10)
                    {
                        startTime = Time.RealTimeSinceStartup;
                        startFrame = Time.FrameCount;
                        startUploads = RaylibGpuResources.Current?.UploadedTexels ?? 0;
                    }
                };
            },
            () =>
            {
                // ChangeExtension replaces the old ending, so "shot.png" gives "shot.marks.rgba".
                // Without a screenshot path no texels are written.
                if (screenshotPath is not null && scene is not null)
                    WriteTexels(scene.Marks, Path.ChangeExtension(screenshotPath, ".marks.rgba"));
                var measured = Time.FrameCount - startFrame;
                var seconds = Time.RealTimeSinceStartup - startTime;
                // startFrame stays 0 if the run ends before frame 10; then there is no starting
                // point and no rates are printed.
                if (startFrame > 0 && seconds > 0)
                {
                    Console.WriteLine($"SmokeScene: {measured / seconds:F1} fps over {measured} frames at {Screen.Width}x{Screen.Height}");
                    var uploads = (RaylibGpuResources.Current?.UploadedTexels ?? 0) - startUploads;
                    // The cast avoids integer division, which would drop the fraction before
                    // rounding.
                    Console.WriteLine($"SmokeScene: {uploads / (double)measured:F0} texels uploaded per frame");
                }
            });
    }

    private static Texture2D Checker()
    {
        var t = new Texture2D(64, 64) { Name = "Checker", FilterMode = FilterMode.Point };
        for (var y = 0; y < 64; y++)
        {
            // Integer division groups texels into 8 by 8 squares, and the parity of the two
            // indices picks the colour: (0, 0) is red, (8, 0) white, (8, 8) red again.
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color(0.9f, 0.1f, 0.1f) : Color.White);
        }
        t.Apply();
        return t;
    }

    private static Texture2D Dot()
    {
        var t = new Texture2D(32, 32) { Name = "Dot" };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // Measured from the texel's centre, hence the 0.5, so the disc is symmetric about
                // (16, 16). In the middle rows texel 2 is 13.5 away and white, while texel 1 is
                // 14.5 away and clear, which leaves a clear border two texels wide.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16));
                t.SetPixel(x, y, d < 14 ? new Color(1f, 1f, 1f, 1f) : Color.Clear);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Turns its object by a fixed angle per update and not by elapsed time, so the pose depends on
    /// how many updates ran and not on their speed.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        public float DegreesPerFrame;

        /// <summary>
        /// World space keeps the axis vertical even for the tilted torus; about its own y axis the
        /// ring would only spin in place.
        /// </summary>
        protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerFrame, Space.World);
    }

    private sealed class BrushPath : Behaviour
    {
        /// <summary>
        /// Sets the position from the frame number and adds nothing up, so a skipped update leaves
        /// no lasting error.
        /// </summary>
        protected override void Update() => Transform.Position = BrushPosition(Time.FrameCount);
    }

    private sealed class FrameClock : Behaviour
    {
        /// <summary>
        /// May be null, in which case updates do nothing; RunWindowed sets it right after adding
        /// the component.
        /// </summary>
        public Action? OnFrame;

        protected override void Update() => OnFrame?.Invoke();
    }
}
