/*
 * Checks how custom shader properties get from GLSL source to a draw. MaterialUniforms.Parse turns
 * uniform declarations into a list of names, kinds and defaults, and its Value and Texture methods
 * then pick the material's own setting or the declared default. The first two tests check this on
 * the CPU alone. The last one draws two quads with one shader through the real renderer and reads
 * pixels back, to show that a value set for one draw does not leak into the next.
 */
using System.Numerics;
using Engine.Desktop;
using Engine.Tests.UI;
using Raylib_cs;

namespace Engine.Tests.Desktop;

public class MaterialUniformTests
{
    /// <summary>
    /// Each property moves a different part of the result, so a wrong value shows in the pixel:
    /// _Flash blends the tint towards white, _Mask multiplies it, and _Lift adds blue by default.
    /// </summary>
    private const string FlashFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Flash;
        uniform sampler2D _Mask;
        uniform vec4 _Lift = vec4(0.0, 0.0, 0.25, 1.0);
        out vec4 finalColor;
        void main()
        {
            vec3 c = mix(colDiffuse.rgb, vec3(1.0), _Flash) * texture(_Mask, fragTexCoord).rgb;
            finalColor = vec4(c + _Lift.rgb, 1.0);
        }
        """;

    [Fact]
    public void A_program_reads_the_properties_it_declares_with_their_declared_defaults()
    {
        var uniforms = MaterialUniforms.Parse("""
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            uniform sampler2D _MainTex;
            uniform float _Alpha = 1.0;
            uniform highp float _Erase;
            uniform int _Mode = 2;
            uniform vec3 _Rim = vec3(0.5);
            uniform vec4 _Tint = vec4(1.0, 0.5, 0.25, 1.0);
            uniform sampler2D _Mask;
            uniform mat4 _Unsupported;
            """);

        var declared = Enumerable.Range(0, uniforms.Count).Select(i => uniforms[i]).ToArray();
        // The list keeps declaration order and leaves out names without a leading underscore,
        // _MainTex and the mat4. A precision word such as highp is skipped, a missing default
        // reads as zero, and a single-argument vec3(0.5) fills all four components, W included.
        Assert.Equal(
            [
                new MaterialUniform("_Alpha", UniformKind.Float, new Vector4(1f, 0f, 0f, 0f)),
                new MaterialUniform("_Erase", UniformKind.Float, Vector4.Zero),
                new MaterialUniform("_Mode", UniformKind.Int, new Vector4(2f, 0f, 0f, 0f)),
                new MaterialUniform("_Rim", UniformKind.Vec3, new Vector4(0.5f)),
                new MaterialUniform("_Tint", UniformKind.Vec4, new Vector4(1f, 0.5f, 0.25f, 1f)),
                new MaterialUniform("_Mask", UniformKind.Texture, Vector4.Zero),
            ],
            declared);
    }

    [Fact]
    public void A_material_without_a_property_gets_the_default_and_one_with_it_its_own()
    {
        var uniforms = MaterialUniforms.Parse(FlashFragment);
        var flash = Index(uniforms, "_Flash");
        var lift = Index(uniforms, "_Lift");
        var mask = Index(uniforms, "_Mask");
        var shader = new Shader("Test/Flash") { FragmentSource = FlashFragment };
        var texture = new Texture2D(1, 1);
        var set = new Material(shader);
        set.SetFloat("_Flash", 1f);
        set.SetColor("_Lift", new Color(0.1f, 0.2f, 0.3f, 1f));
        set.SetTexture("_Mask", texture);
        var unset = new Material(shader);

        Assert.Equal(1f, uniforms.Value(flash, set).X);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), uniforms.Value(lift, set));
        Assert.Same(texture, uniforms.Texture(mask, set));
        Assert.Equal(0f, uniforms.Value(flash, unset).X);
        Assert.Equal(new Vector4(0f, 0f, 0.25f, 1f), uniforms.Value(lift, unset));
        Assert.Null(uniforms.Texture(mask, unset));

        EngineObject.DestroyImmediate(texture);
        // The material still refers to the destroyed texture, yet the lookup has to answer null,
        // as it does for a property that was never set.
        Assert.Null(uniforms.Texture(mask, set));
    }

    [WindowFact]
    public void A_material_that_leaves_a_property_unset_does_not_draw_with_the_previous_draws_value()
    {
        const int size = 64;
        using var window = new WindowSession(size, size);
        EngineLoop.Reset(new FixedStepClock(1.0 / 60));
        Screen.Width = size;
        Screen.Height = size;
        var shader = new Shader("Test/Flash") { FragmentSource = FlashFragment };
        var black = new Texture2D(1, 1);
        black.Fill(Color.Black);
        black.Apply();

        // Left: flashed white, then masked to black. Right: the same shader with nothing set, so plain red plus the lift.
        var flashed = new Material(shader) { Color = Color.Red, Cull = CullMode.Off };
        flashed.SetFloat("_Flash", 1f);
        flashed.SetTexture("_Mask", black);
        flashed.SetColor("_Lift", Color.Clear);
        var plain = new Material(shader) { Color = Color.Red, Cull = CullMode.Off };
        // The flashed quad is drawn first, so its values are the ones that could leak into the
        // plain quad.
        var items = new List<DrawItem> { Quad("flashed", flashed, -0.5f, 0), Quad("plain", plain, 0.5f, 1) };

        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.BackgroundColor = Color.Black;

        var target = Raylib.LoadRenderTexture(size, size);
        // Using declarations are disposed in reverse order: the renderer, then the GPU resources,
        // then the window whose graphics context they need.
        using var gpu = new RaylibGpuResources();
        using var renderer = new RaylibSceneRenderer(gpu);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        renderer.RenderCamera(camera, items);
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        // The pixels are copied into an image in main memory here, so the render texture can be
        // unloaded before the checks.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        try
        {
            // The quads centred at x = -0.5 and 0.5 land on columns 16 and 48 of 64. The middle
            // row is used, so it makes no difference if the image is upside down.
            var left = Raylib.GetImageColor(image, size / 4, size / 2);
            var right = Raylib.GetImageColor(image, size * 3 / 4, size / 2);
            Assert.True(left is { R: < 8, G: < 8, B: < 8 }, $"flashed and masked: {left.R},{left.G},{left.B}");
            // Expected is red 255, green 0 and blue 0.25 x 255, about 64. A leaked _Mask would
            // turn red to 0, a leaked _Flash would raise green, and a leaked _Lift would take away
            // the blue.
            Assert.True(right is { R: > 247, G: < 8 } && right.B is > 56 and < 72, $"plain: {right.R},{right.G},{right.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Single throws when the name is missing or declared twice, so a parsing mistake fails here
    /// and not later through a wrong index.
    /// </summary>
    private static int Index(MaterialUniforms uniforms, string name) =>
        Enumerable.Range(0, uniforms.Count).Single(i => uniforms[i].Name == name);

    /// <summary>
    /// The position goes into the world matrix of the draw item; the GameObject itself is not
    /// moved. At 0.9 wide, quads at -0.5 and 0.5 leave a gap of 0.1 between them.
    /// </summary>
    private static DrawItem Quad(string name, Material material, float x, int order)
    {
        var go = new GameObject(name);
        var mesh = MeshFactory.Quad(0.9f, 0.9f);
        var renderer = MeshRenderer.AddTo(go, mesh, material);
        var world = Matrix4x4.CreateTranslation(x, 0f, 0f);
        return new DrawItem(renderer, mesh, 0, material, world, 5f, order, Color.White, null, 0);
    }
}
