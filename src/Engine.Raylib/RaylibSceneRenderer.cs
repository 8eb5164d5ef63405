using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Engine.Desktop;

/// <summary>
/// Draws cameras without a target texture into the game view on the GPU: opaque items first, then transparent ones
/// back to front without depth writes, lit by the directional light and the ambient colour. The engine's world is
/// left-handed with clockwise front faces; the view matrix mirrors z for OpenGL, so GL's front faces are culled
/// where the engine culls back faces.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IGpuCameraRenderer, IDisposable
{
    // Map slots that hold 2D textures (the others are cube maps in raylib's material layout).
    private static readonly int[] _textureSlots = [0, 1, 2, 3, 4, 5, 6];

    private readonly RaylibGpuResources _textures;
    private readonly RaylibShaders _shaders = new();
    private readonly RaylibMeshes _meshes = new();
    private readonly KeptBackdrop _backdrop = new();
    private readonly CoverageScissor _coverage = new();
    private Matrix4x4 _viewProjection;
    private int _targetWidth;
    private int _targetHeight;
    private readonly Func<DrawItem, KeptBackdrop.ProgramTextures> _programTextures;
    private readonly Func<DrawItem, bool> _orderFree;
    private RlMaterial _material;
    private long _frame;

    public RaylibSceneRenderer(RaylibGpuResources textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _programTextures = ProgramTexturesOf;
        _orderFree = IsOrderFree;
    }

    /// <summary>
    /// Grows by one per submitted mesh and is not reset between cameras or frames; items without a
    /// drawable mesh do not count.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>The picture of the leading opaque draws kept between frames (see <see cref="KeptBackdrop"/>).</summary>
    internal KeptBackdrop Backdrop => _backdrop;

    /// <summary>When false, draws with a <see cref="ShaderCoverage"/> are shaded whole (tests compare the two).</summary>
    internal bool UsesCoverage { get; set; } = true;

    /// <summary>Pixels inside the scissor rectangles of the last camera's covered draws (for tests and statistics).</summary>
    internal long CoveredPixels { get; private set; }

    public void RenderCamera(Camera camera, IReadOnlyList<DrawItem> items)
    {
        Rlgl.DrawRenderBatchActive();

        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        _viewProjection = camera.ViewProjectionMatrix;
        (_targetWidth, _targetHeight) = (Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        CoveredPixels = 0;

        var sun = RenderSettings.Sun;
        var lightDir = sun is not null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0, -1, 0);
        var lightColor = sun is not null ? sun.Color * sun.Intensity : Color.Clear;
        var ambient = RenderSettings.AmbientLight;

        var kept = false;
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var background = ToRaylib(camera.BackgroundColor);
            var scene = new KeptBackdrop.SceneState(camera.ProjectionMatrix, camera.WorldToCameraMatrix, camera.BackgroundColor, lightDir, lightColor, ambient);
            kept = _backdrop.Plan(camera, items, scene, _programTextures, _orderFree, out var rebuild) > 0;
            if (rebuild)
            {
                _backdrop.BeginKeep(background);
                DrawRange(items, lightDir, lightColor, ambient, kept: true);
                _backdrop.EndKeep();
            }
            if (kept && !_backdrop.CopyInto())
                kept = false;
            if (!kept)
                Raylib.ClearBackground(background);
            else
                TouchKept(items);
        }
        DrawRange(items, lightDir, lightColor, ambient, kept: false, skipKept: kept);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1); // back, as raylib's 2D drawing expects
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);

        if (++_frame % 300 == 0)
        {
            _meshes.Prune(_frame);
            _coverage.Prune();
        }
    }

    /// <summary>
    /// Draws the items, opaque ones with depth writes and transparent ones without: only those in the kept picture
    /// (<paramref name="kept"/>), or all but them (<paramref name="skipKept"/>), or all.
    /// </summary>
    private void DrawRange(IReadOnlyList<DrawItem> items, Vector3 lightDir, Color lightColor, Color ambient, bool kept, bool skipKept = false)
    {
        var depthWrites = true;
        Rlgl.EnableDepthMask();
        for (var i = 0; i < items.Count; i++)
        {
            if ((kept || skipKept) && _backdrop.IsKept(i) != kept)
                continue;
            var item = items[i];
            var gpuMesh = _meshes.Get(item.Mesh, item.SubMesh, _frame);
            if (gpuMesh is null)
                continue;
            var material = item.Material;
            if (material.IsTransparent == depthWrites)
            {
                Rlgl.DrawRenderBatchActive();
                depthWrites = !material.IsTransparent;
                if (depthWrites)
                    Rlgl.EnableDepthMask();
                else
                    Rlgl.DisableDepthMask();
            }
            var scissored = false;
            if (UsesCoverage && material.Shader.Coverage is not null && _coverage.TryGet(item, _viewProjection, _targetWidth, _targetHeight, out var box))
            {
                // Outside the box the draw changes nothing: those pixels are never shaded.
                if (box.IsEmpty)
                    continue;
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
                CoveredPixels += (long)box.Width * box.Height;
                scissored = true;
            }
            ApplyCull(material.EffectiveCull);
            var program = _shaders.For(material.Shader);
            Bind(program, item, lightDir, lightColor, ambient);
            Raylib.DrawMesh(gpuMesh.Value, _material, Matrix4x4.Transpose(item.LocalToWorld));
            DrawCalls++;
            if (scissored)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Marks the GPU copies of kept draws as in use, so they are not freed as idle while only their picture shows.</summary>
    private void TouchKept(IReadOnlyList<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (!_backdrop.IsKept(i))
                continue;
            var item = items[i];
            _meshes.Get(item.Mesh, item.SubMesh, _frame);
            if (item.MainTexture is { IsDestroyed: false } main)
                _textures.GetTexture(main);
        }
    }

    /// <summary>
    /// Whether the item's pixels come out opaque whatever lies under them: its shader says it writes alpha 1, or a
    /// built-in program draws an untextured opaque colour with no vertex colours.
    /// </summary>
    private static bool IsOrderFree(DrawItem item)
    {
        var shader = item.Material.Shader;
        if (shader.WritesOpaqueAlpha)
            return true;
        return shader.FragmentSource is null && item.MainTexture is null && item.Color.A >= 1f && item.Mesh.Colors.Length == 0;
    }

    /// <summary>The textures an item's program samples besides the main one, as <see cref="Bind"/> binds them.</summary>
    private KeptBackdrop.ProgramTextures ProgramTexturesOf(DrawItem item)
    {
        var program = _shaders.For(item.Material.Shader);
        var uniforms = program.Uniforms;
        var textures = default(KeptBackdrop.ProgramTextures);
        var next = 1;
        for (var i = 0; i < uniforms.Count; i++)
        {
            if (program.UniformLocations[i] < 0 || uniforms[i].Kind != UniformKind.Texture || next++ >= _textureSlots.Length)
                continue;
            textures = textures.With(KeptBackdrop.TextureState.Of(uniforms.Texture(i, item.Material)));
        }
        return textures;
    }

    /// <summary>
    /// Sets up the shared material and the program's uniforms for one item. Maps and Locs are
    /// native arrays reached through pointers, so what is written here stays until overwritten, and
    /// Raylib.DrawMesh reads both.
    /// </summary>
    private void Bind(RaylibShaders.Program program, in DrawItem item, Vector3 lightDir, Color lightColor, Color ambient)
    {
        var material = item.Material;
        _material.Shader = program.Shader;
        var maps = _material.Maps;
        foreach (var slot in _textureSlots)
            maps[slot].Texture = default;

        var main = item.MainTexture;
        maps[0].Texture = main is not null ? _textures.GetTexture(main) : DefaultTexture();
        maps[0].Color = ToRaylib(item.Color);
        program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = program.MainTexture;

        // xy scales and zw offsets: scale (2, 2) with offset (0.5, 0) turns uv (0.25, 1) into (1,
        // 2).
        var scaleOffset = new Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        SetVec4(program, program.MainTexST, scaleOffset);
        if (program.Lit)
        {
            var dir = lightDir;
            Raylib.SetShaderValue(program.Shader, program.LightDir, &dir, ShaderUniformDataType.Vec3);
            SetVec4(program, program.LightColor, new Vector4(lightColor.R, lightColor.G, lightColor.B, 1f));
            SetVec4(program, program.Ambient, new Vector4(ambient.R, ambient.G, ambient.B, 1f));
        }

        // Every property the program reads is set on every draw, from the material or the program's own default:
        // a uniform keeps its value between draws, so one left unset would show the previous material's.
        var uniforms = program.Uniforms;
        // Slot 0 belongs to the main texture, so the others take slots 1 to 6 in order. Once next
        // reaches 7, further textures are passed over while the remaining uniforms are still set.
        var next = 1;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var loc = program.UniformLocations[i];
            if (loc < 0)
                continue;
            var kind = uniforms[i].Kind;
            if (kind == UniformKind.Texture)
            {
                if (next >= _textureSlots.Length)
                    continue;
                var slot = _textureSlots[next++];
                var texture = uniforms.Texture(i, material);
                maps[slot].Texture = texture is not null ? _textures.GetTexture(texture) : DefaultTexture();
                // DrawMesh points the sampler at this Locs entry to the texture unit of the same
                // slot, which ties the named sampler to the texture just stored.
                program.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot] = loc;
                continue;
            }
            // Values arrive as four floats; the type passed along with the pointer decides how
            // many are read, so Vec2 takes only X and Y.
            var value = uniforms.Value(i, material);
            switch (kind)
            {
                case UniformKind.Float:
                    Raylib.SetShaderValue(program.Shader, loc, &value.X, ShaderUniformDataType.Float);
                    break;
                case UniformKind.Int:
                    var n = (int)value.X;
                    Raylib.SetShaderValue(program.Shader, loc, &n, ShaderUniformDataType.Int);
                    break;
                case UniformKind.Vec2:
                    Raylib.SetShaderValue(program.Shader, loc, &value, ShaderUniformDataType.Vec2);
                    break;
                case UniformKind.Vec3:
                    Raylib.SetShaderValue(program.Shader, loc, &value, ShaderUniformDataType.Vec3);
                    break;
                default:
                    Raylib.SetShaderValue(program.Shader, loc, &value, ShaderUniformDataType.Vec4);
                    break;
            }
        }
    }

    private static void SetVec4(RaylibShaders.Program program, int loc, Vector4 value)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(program.Shader, loc, &value, ShaderUniformDataType.Vec4);
    }

    private static Raylib_cs.Texture2D DefaultTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// Mirroring z reverses the winding, so each mode culls the opposite GL face: Front passes 1
    /// (GL back), the default passes 0 (GL front).
    /// </summary>
    private static void ApplyCull(CullMode cull)
    {
        switch (cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                break;
        }
    }

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        _backdrop.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
        // The material's maps hold textures owned elsewhere: free only the map array, not what it points at.
        Raylib.MemFree(_material.Maps);
        _material = default;
    }
}
