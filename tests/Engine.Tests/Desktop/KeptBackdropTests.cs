/*
 * Renders one scene into two targets, with the kept backdrop on and off, and requires equal pixels
 * in each frame. The test builds the scene once and then walks a list of changes: it draws until
 * the picture has settled, checks how many draws the picture holds, applies the change and draws
 * two more frames. DrawAndCompare draws and compares, and also moves the ball and the ghost. The
 * changes add up, so the order of the list matters. CoverageScissorTests uses the Pixels helper
 * too.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Tests.UI;
using Raylib_cs;

namespace Engine.Tests.Desktop;

/// <summary>
/// The window keeps the picture of the leading opaque draws between frames; every frame must still come out exactly
/// as drawn whole, whatever changed since the picture was kept.
/// </summary>
public class KeptBackdropTests
{
    private const int Size = 64;

    /// <summary>
    /// Writes alpha 1 whatever the textures hold, which is what WritesOpaqueAlpha declares on the
    /// rug's shader.
    /// </summary>
    private const string MaskedFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _Mask;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * texture(_Mask, fragTexCoord).rgb * colDiffuse.rgb, 1.0);
        }
        """;

    [WindowFact]
    public void Frames_drawn_over_a_kept_backdrop_match_frames_drawn_whole_through_every_kind_of_change()
    {
        using var window = new WindowSession(Size, Size);
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Screen.Width = Size;
        Screen.Height = Size;

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 3f, -4f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        RenderSettings.AmbientLight = new Color(0.4f, 0.4f, 0.4f, 1f);

        // Drawn in this order: a textured floor; a ball rolling over the rug every frame (opaque whatever is under
        // it, so it may be drawn after the rug and box); a masked rug; a box; a half-transparent ghost in the opaque
        // queue moving every frame, which blends with what is drawn before it, so nothing after it can be kept; a
        // shelf behind the ghost; then a see-through pane over all.
        var floorTexture = Checker(Color.White, new Color(0.6f, 0.4f, 0.2f, 1f));
        var floor = Add("Floor", MeshFactory.Plane(6f, 6f), new Material(Shader.Standard) { MainTexture = floorTexture }, Vector3.Zero);
        var ball = Add("Ball", MeshFactory.Sphere(0.4f), new Material(Shader.Standard) { Color = new Color(0.9f, 0.9f, 0.2f, 1f) }, Vector3.Zero);
        var mask = Checker(Color.White, Color.Red);
        var rugShader = new Shader("Test/Masked", ShaderLighting.Unlit) { FragmentSource = MaskedFragment, WritesOpaqueAlpha = true };
        var rugMaterial = new Material(rugShader) { Color = Color.White };
        rugMaterial.SetTexture("_Mask", mask);
        // Lifted 0.01 above the floor, so that the two planes do not compete at the same depth.
        Add("Rug", MeshFactory.Plane(3f, 2f), rugMaterial, new Vector3(0f, 0.01f, 0f));
        var boxMaterial = new Material(Shader.Standard) { Color = new Color(0.3f, 0.8f, 0.3f, 1f) };
        var box = Add("Box", MeshFactory.Cube(0.8f), boxMaterial, new Vector3(0.5f, 0.4f, 0f));
        var ghost = Add("Ghost", MeshFactory.Cube(0.9f), new Material(Shader.Standard) { Color = new Color(0.2f, 0.2f, 0.9f, 0.5f) }, new Vector3(-1f, 0.5f, -0.5f));
        Add("Shelf", MeshFactory.Box(new Vector3(2f, 1.5f, 0.2f)), new Material(Shader.Standard) { Color = new Color(0.8f, 0.5f, 0.5f, 1f) }, new Vector3(-1f, 0.75f, 1f));
        // Counts the frames drawn over the whole test; DrawAndCompare works out the moving
        // positions from it.
        var frames = 0;
        var pane = new Material(Shader.Find(Shader.UnlitTransparentName)!) { Color = new Color(1f, 1f, 1f, 0.3f), Cull = CullMode.Off };
        Add("Pane", MeshFactory.Quad(2f, 2f), pane, new Vector3(-0.5f, 0.8f, -1f));

        var pipeline = EngineLoop.Current.GetSystem<RenderPipeline>();
        var items = new List<DrawItem>();
        var keptTarget = Raylib.LoadRenderTexture(Size, Size);
        var wholeTarget = Raylib.LoadRenderTexture(Size, Size);
        using var gpu = new RaylibGpuResources();
        using var kept = new RaylibSceneRenderer(gpu);
        using var whole = new RaylibSceneRenderer(gpu);
        // This renderer gives the reference: with its backdrop off it draws the full list in each
        // frame.
        whole.Backdrop.Enabled = false;
        try
        {
            // Each change lands while the picture holds the draws it touches: the floor, the rug and the box, not the
            // ball, the ghost or the shelf.
            var changes = new (string What, int Holds, Action Change)[]
            {
                ("floor texels", 3, () => { floorTexture.SetPixel(0, 0, Color.Black); floorTexture.Apply(); }),
                ("rug mask texels", 3, () => { mask.SetPixel(1, 1, Color.Blue); mask.Apply(); }),
                ("rug mask swapped", 3, () => rugMaterial.SetTexture("_Mask", floorTexture)),
                ("box colour", 3, () => boxMaterial.Color = Color.Red),
                ("box moved", 3, () => box.Transform.Position += new Vector3(0.3f, 0f, 0f)),
                ("box cull", 3, () => boxMaterial.Cull = CullMode.Front),
                ("floor sampling", 3, () => floorTexture.FilterMode = FilterMode.Point),
                ("ambient", 3, () => RenderSettings.AmbientLight = new Color(0.7f, 0.6f, 0.5f, 1f)),
                ("sun", 3, () => sun.Intensity = 0.3f),
                ("background", 3, () => camera.BackgroundColor = Color.Black),
                ("camera moved", 3, () => cameraObject.Transform.Position += new Vector3(0.4f, 0f, 0f)),
                ("floor hidden", 3, () => floor.Enabled = false),
                ("the rug's mask destroyed", 2, () => EngineObject.DestroyImmediate(floorTexture)),
            };
            // A change stays in force for those after it. Since "rug mask swapped" the rug samples
            // floorTexture, so destroying that texture at the end hits the rug's mask. The floor
            // is hidden by then, which leaves two held draws, the rug and the box.
            foreach (var (what, holds, change) in changes)
            {
                // The bound is included, so this draws SettleFrames + 1 frames, with only the ball
                // and the ghost moving.
                for (var frame = 0; frame <= KeptBackdrop.SettleFrames; frame++)
                    DrawAndCompare("settling before " + what);
                // Without this check the frames could match simply because no picture was in use,
                // and the change would prove nothing about it.
                Assert.Equal(holds, kept.Backdrop.CopiedDraws);
                change();
                DrawAndCompare(what);
                // A second frame is compared because the first may have been drawn without the
                // picture; a stale one used again afterwards would show here.
                DrawAndCompare("the frame after " + what);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(keptTarget);
            Raylib.UnloadRenderTexture(wholeTarget);
        }

        void DrawAndCompare(string when)
        {
            frames++;
            // The remainder is taken before the sum, so x runs from -1 to just below 1.5 and then
            // jumps back: at frame 20, 3 % 2.5 = 0.5 gives x = -0.5.
            ball.Transform.Position = new Vector3(-1f + 0.15f * frames % 2.5f, 0.3f, 0.2f);
            // z steps through ten places from -0.5 to -0.68, so the ghost never stands in the same
            // place two frames in a row.
            ghost.Transform.Position = new Vector3(-1f, 0.5f, -0.5f - 0.02f * (frames % 10));
            // Collected again on each call, because objects and materials may have changed since
            // the last one. Both renderers then work from the same list.
            pipeline.CollectDraws(camera, items);
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(keptTarget);
            kept.RenderCamera(camera, items);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(wholeTarget);
            whole.RenderCamera(camera, items);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            Assert.True(Pixels(wholeTarget).AsSpan().SequenceEqual(Pixels(keptTarget)), $"{when}: the frame differs from the one drawn whole");
        }
    }

    /// <summary>
    /// Returns the renderer, through which the test later moves or hides the object.
    /// </summary>
    private static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return MeshRenderer.AddTo(go, mesh, material);
    }

    /// <summary>
    /// Cells with an even x + y get the first colour. Texels (0, 0) and (1, 1) therefore start
    /// white in both textures made here, so the black and blue written later are real changes.
    /// </summary>
    private static Texture2D Checker(Color a, Color b)
    {
        var texture = new Texture2D(4, 4) { FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, (x + y) % 2 == 0 ? a : b);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Reads the target back from the GPU, so call it once drawing into the target has ended.
    /// Pixels come row by row: in an image 64 wide, index 70 is x = 6, y = 1. The image is native
    /// memory, which the garbage collector does not free, hence the unload in finally.
    /// </summary>
    internal static Raylib_cs.Color[] Pixels(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = Raylib.GetImageColor(image, i % image.Width, i / image.Width);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
