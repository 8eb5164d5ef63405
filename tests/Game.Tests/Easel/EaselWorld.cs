using System.Numerics;
using Engine;

namespace Game.Tests.Easel;

/// <summary>
/// A headless world with a camera looking straight at a blot sprite at the origin (512 texels = 4 world units), so
/// a test can press and drag the pointer on the blot's texels.
/// </summary>
internal sealed class EaselWorld : IDisposable
{
    public const float PixelsPerUnit = 128f;

    public EaselWorld()
    {
        Loop = EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Screen.Width = 540;
        Screen.Height = 960;
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<PhysicsRaycaster>();
    }

    public EngineLoop Loop { get; }

    public Camera Camera { get; }

    public PointerSource Pointer => PointerInput.Instance.Source;

    /// <summary>A sprite renderer with the blot material, showing a square texture filled by an opacity rule.</summary>
    public SpriteRenderer Blot(int size = 512, Func<int, int, byte>? opacity = null)
    {
        EaselShaders.EnsureRegistered();
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                texture.SetPixel32(x, y, new Color32(90, 60, 40, opacity?.Invoke(x, y) ?? 255));
        }
        texture.Apply();
        var renderer = new GameObject("Blot").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(texture, PixelsPerUnit);
        renderer.SharedMaterial = new Material(Shader.Find(EaselShaders.ScratchBlot)!);
        return renderer;
    }

    /// <summary>A soft-edged round brush texture of a given width.</summary>
    public static Texture2D Brush(int width = 64) => ShapeTextures.Disc(width, Color.White, name: "Brush");

    /// <summary>The screen point over a texel of a blot's texture.</summary>
    public Vector2 ScreenOfTexel(SpriteRenderer blot, float px, float py)
    {
        var texture = blot.Sprite!.Texture;
        var local = new Vector3((px - texture.Width * 0.5f) / PixelsPerUnit, (py - texture.Height * 0.5f) / PixelsPerUnit, 0);
        var screen = Camera.WorldToScreenPoint(blot.Transform.TransformPoint(local));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Runs the engine's per-frame step inside every frame, as the easel does.</summary>
    public MolbertScratching Drive(MolbertScratching scratching)
    {
        new GameObject("Scratch driver").AddComponent(new ScratchDriver { Scratching = scratching });
        return scratching;
    }

    public void Dispose() => EngineLoop.Reset();

    private sealed class ScratchDriver : Behaviour
    {
        public MolbertScratching? Scratching { get; init; }

        protected override void Update() => Scratching?.Update();
    }
}
