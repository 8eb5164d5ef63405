/*
 * Draws one masked object twice through RaylibSceneRenderer, once with coverage and once with
 * UsesCoverage off, and compares the two render targets pixel by pixel. Both renderers get the
 * same draw list and share the GPU resources, so coverage is the only setting that differs. The
 * theory data picks the painted blob, the mask's wrapping and the shape. Shape and blob size then
 * decide which counts are checked after the comparison.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Tests.UI;
using Raylib_cs;

namespace Engine.Tests.Desktop;

/// <summary>
/// A draw whose shader says where it can change pixels is shaded only inside the rectangle that holds them, and the
/// frame comes out exactly as when the whole surface is shaded.
/// </summary>
public class CoverageScissorTests
{
    private const int Size = 96;
    private const int MaskSize = 32;

    // Like the dirt plane: nothing where the mask's blue is high, half-transparent green elsewhere.
    private const string MaskedFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _Mask;
        out vec4 finalColor;
        void main()
        {
            float b = texture(_Mask, fragTexCoord).b;
            if (b > 0.64)
                discard;
            finalColor = vec4(0.1, 0.9 - b, 0.2, 0.6);
        }
        """;

    public static TheoryData<string, int, int, int, int, bool, bool> Masks => new()
    {
        // what, blob x, y, width, height (texels), repeat, a flat plane
        { "a blob in the middle", 12, 14, 5, 4, false, true },
        { "a blob on the edge of a repeating mask", 0, 10, 3, 6, true, true },
        { "a blob in a corner", 28, 28, 4, 4, false, true },
        { "an empty mask", 0, 0, 0, 0, false, true },
        { "a blob on a sphere", 12, 14, 5, 4, false, false },
    };

    [WindowTheory]
    [MemberData(nameof(Masks))]
    public void A_covered_draw_shades_a_small_rectangle_and_draws_what_the_whole_surface_would(string what, int x, int y, int w, int h, bool repeat, bool flat)
    {
        // Declared first and so disposed last: the renderers and GPU resources are released while
        // the window still exists.
        using var window = new WindowSession(Size, Size);
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Screen.Width = Size;
        Screen.Height = Size;
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0.5f, 3f, -3.5f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.3f, 0.2f, 0.1f, 1f);

        var mask = new Texture2D(MaskSize, MaskSize) { WrapMode = repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp };
        mask.Fill(Color.Blue);
        // The fill leaves blue at 1, above 0.64, so the shader discards there. Blob texels get
        // blue 0, 0.2 or 0.4 and are drawn: texel (12, 14) has 26 % 3 = 2, so 0.4. With zero width
        // and height the loops paint nothing.
        for (var ty = y; ty < y + h; ty++)
        {
            for (var tx = x; tx < x + w; tx++)
                mask.SetPixel(tx, ty, new Color(0f, 0f, (tx + ty) % 3 * 0.2f, 1f));
        }
        mask.Apply();
        // Coverage states as data what the fragment source does: it draws where channel 2 of
        // _Mask, blue counted from 0, lies between 0 and 0.64. The two must agree, or the
        // rectangle could cut off pixels the shader draws.
        var shader = new Shader("Test/Covered", ShaderLighting.Unlit, RenderQueue.Transparent)
        {
            FragmentSource = MaskedFragment,
            Cull = CullMode.Off,
            Coverage = new ShaderCoverage("_Mask", 2, 0f, 0.64f),
        };
        var material = new Material(shader);
        material.SetTexture("_Mask", mask);
        var go = new GameObject("Plane");
        go.Transform.Rotation = MathUtil.Euler(0f, 25f, 0f);
        MeshRenderer.AddTo(go, flat ? MeshFactory.Plane(4f, 4f) : MeshFactory.Sphere(1.5f), material);

        var items = new List<DrawItem>();
        EngineLoop.Current.GetSystem<RenderPipeline>().CollectDraws(camera, items);
        var coveredTarget = Raylib.LoadRenderTexture(Size, Size);
        var wholeTarget = Raylib.LoadRenderTexture(Size, Size);
        using var gpu = new RaylibGpuResources();
        using var covered = new RaylibSceneRenderer(gpu);
        using var whole = new RaylibSceneRenderer(gpu) { UsesCoverage = false };
        try
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(coveredTarget);
            covered.RenderCamera(camera, items);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(wholeTarget);
            whole.RenderCamera(camera, items);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();

            var wholePixels = KeptBackdropTests.Pixels(wholeTarget);
            Assert.True(wholePixels.AsSpan().SequenceEqual(KeptBackdropTests.Pixels(coveredTarget)), $"{what}: the frame differs from the one shaded whole");
            // Relies on the first pixel showing bare background, so the object must not reach that
            // corner of the view.
            var background = wholePixels[0];
            var drawn = wholePixels.Count(p => p.R != background.R || p.G != background.G || p.B != background.B);
            if (!flat)
            {
                Assert.Equal(0, covered.CoveredPixels); // no rectangle can be told for a sphere: shaded whole
                Assert.True(drawn > 0);
            }
            else if (w == 0)
            {
                // With nothing to draw, the covered renderer leaves out the draw call, while the
                // other still makes it.
                Assert.Equal((0, 1), (covered.DrawCalls, whole.DrawCalls));
            }
            else
            {
                Assert.True(drawn > 0, $"{what}: the fixture draws nothing");
                // The rectangle must hold at least the drawn pixels. Its upper limit is a quarter
                // of the surface, 96 * 96 / 4 = 2304, or the whole surface when the mask repeats.
                Assert.InRange(covered.CoveredPixels, drawn, repeat ? Size * Size : Size * Size / 4);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(coveredTarget);
            Raylib.UnloadRenderTexture(wholeTarget);
        }
    }
}
