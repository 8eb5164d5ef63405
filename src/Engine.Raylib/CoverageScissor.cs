using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The framebuffer rectangle outside which a draw with a <see cref="ShaderCoverage"/> changes no pixel: the texels of
/// its coverage texture that lie in range, widened by a texel for filtering, mapped through the mesh's texture
/// coordinates onto its surface and projected to the screen. Software GL then never shades the rest of a plane that
/// shows a few stains. Works for flat meshes whose texture coordinates follow their positions evenly (a plane or a
/// quad); for anything else, or a surface reaching behind the camera, there is no rectangle and the draw is whole.
/// Main thread only.
/// </summary>
internal sealed class CoverageScissor
{
    private readonly Dictionary<Texture, TexelBounds> _bounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, Flat> _flats = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _stale = new();
    private readonly List<Mesh> _staleMeshes = new();

    /// <summary>
    /// The rectangle (pixels, rows from the bottom) of a <paramref name="width"/> by <paramref name="height"/> target
    /// that holds every pixel the item can change; empty when it can change none. False when it cannot be told.
    /// </summary>
    public bool TryGet(in DrawItem item, in Matrix4x4 viewProjection, int width, int height, out PixelBox box)
    {
        box = default;
        if (item.Material.Shader.Coverage is not { } coverage || width <= 0 || height <= 0)
            return false;
        var texture = coverage.Property == Material.MainTextureProperty ? item.MainTexture : item.Material.GetTexture(coverage.Property);
        if (texture is null || texture.IsDestroyed || !TryFlat(item.Mesh, item.SubMesh, out var flat))
            return false;
        var texels = BoundsOf(texture, coverage);
        if (texels.Empty)
            return true;

        // Texture coordinates of the covered texels' outer edges, a texel wider each way for bilinear filtering; a
        // repeating texture filters across its edges, so a covered edge texel reaches the far side too.
        var (w, h) = (texture.Width, texture.Height);
        var repeat = texture.WrapMode == TextureWrapMode.Repeat;
        var u0 = repeat && (texels.MinX == 0 || texels.MaxX == w - 1) ? 0f : (texels.MinX - 1f) / w;
        var u1 = repeat && (texels.MinX == 0 || texels.MaxX == w - 1) ? 1f : (texels.MaxX + 2f) / w;
        var v0 = repeat && (texels.MinY == 0 || texels.MaxY == h - 1) ? 0f : (texels.MinY - 1f) / h;
        var v1 = repeat && (texels.MinY == 0 || texels.MaxY == h - 1) ? 1f : (texels.MaxY + 2f) / h;
        // Every texture is read at the main texture's scaled and shifted coordinates.
        if (item.Material.MainTextureScale != Vector2.One || item.Material.MainTextureOffset != Vector2.Zero)
            return false;

        var toClip = item.LocalToWorld * viewProjection;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var uv = new Vector2((corner & 1) == 0 ? u0 : u1, (corner & 2) == 0 ? v0 : v1);
            var clip = Vector4.Transform(new Vector4(flat.At(uv), 1f), toClip);
            if (clip.W <= 1e-4f)
                return false;
            var x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            var y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            (minX, maxX) = (MathF.Min(minX, x), MathF.Max(maxX, x));
            (minY, maxY) = (MathF.Min(minY, y), MathF.Max(maxY, y));
        }
        // A pixel more each way for where the rasterizer rounds.
        var left = Math.Clamp((int)MathF.Floor(minX) - 1, 0, width);
        var bottom = Math.Clamp((int)MathF.Floor(minY) - 1, 0, height);
        var right = Math.Clamp((int)MathF.Ceiling(maxX) + 1, 0, width);
        var top = Math.Clamp((int)MathF.Ceiling(maxY) + 1, 0, height);
        box = new PixelBox(left, bottom, right - left, top - bottom);
        return true;
    }

    /// <summary>Forgets textures and meshes that were destroyed.</summary>
    public void Prune()
    {
        _stale.Clear();
        foreach (var texture in _bounds.Keys)
        {
            if (texture.IsDestroyed)
                _stale.Add(texture);
        }
        foreach (var texture in _stale)
            _bounds.Remove(texture);
        _stale.Clear();
        _staleMeshes.Clear();
        foreach (var mesh in _flats.Keys)
        {
            if (mesh.IsDestroyed)
                _staleMeshes.Add(mesh);
        }
        foreach (var mesh in _staleMeshes)
            _flats.Remove(mesh);
        _staleMeshes.Clear();
    }

    private TexelBounds BoundsOf(Texture texture, ShaderCoverage coverage)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_bounds, texture, out var found);
        if (found && entry.Version == texture.Version && ReferenceEquals(entry.Coverage, coverage))
            return entry;
        entry = TexelBounds.Scan(texture, coverage);
        return entry;
    }

    private bool TryFlat(Mesh mesh, int subMesh, out Flat flat)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_flats, mesh, out var found);
        if (!found || entry.Version != mesh.Version || entry.SubMesh != subMesh)
            entry = Flat.Of(mesh, subMesh);
        flat = entry;
        return entry.Valid;
    }

    /// <summary>A framebuffer rectangle in pixels, rows counted from the bottom.</summary>
    internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;
    }

    /// <summary>The smallest texel rectangle holding every texel whose coverage channel is in range.</summary>
    private struct TexelBounds
    {
        public long Version;
        public ShaderCoverage? Coverage;
        public bool Empty;
        public int MinX;
        public int MinY;
        public int MaxX;
        public int MaxY;

        public static TexelBounds Scan(Texture texture, ShaderCoverage coverage)
        {
            // Texels hold bytes: a channel counts where its byte lies within the range's bytes, rounded outwards.
            var low = (int)MathF.Floor(Math.Clamp(coverage.Min, 0f, 1f) * 255f);
            var high = (int)MathF.Ceiling(Math.Clamp(coverage.Max, 0f, 1f) * 255f);
            var channel = Math.Clamp(coverage.Channel, 0, 3);
            var texels = MemoryMarshal.AsBytes(texture.Texels);
            var (w, h) = (texture.Width, texture.Height);
            int minX = w, minY = h, maxX = -1, maxY = -1;
            for (var y = 0; y < h; y++)
            {
                var row = texels.Slice(y * w * 4, w * 4);
                var first = -1;
                var last = -1;
                for (var x = 0; x < w; x++)
                {
                    var value = row[x * 4 + channel];
                    if (value < low || value > high)
                        continue;
                    if (first < 0)
                        first = x;
                    last = x;
                }
                if (first < 0)
                    continue;
                (minX, maxX) = (Math.Min(minX, first), Math.Max(maxX, last));
                (minY, maxY) = (Math.Min(minY, y), y);
            }
            return new TexelBounds
            {
                Version = texture.Version,
                Coverage = coverage,
                Empty = maxX < 0,
                MinX = minX,
                MinY = minY,
                MaxX = maxX,
                MaxY = maxY,
            };
        }
    }

    /// <summary>A flat mesh's local position as an even function of its texture coordinates.</summary>
    private readonly struct Flat
    {
        private readonly Vector3 _origin;
        private readonly Vector3 _alongU;
        private readonly Vector3 _alongV;

        private Flat(int version, int subMesh, bool valid, Vector3 origin, Vector3 alongU, Vector3 alongV)
        {
            Version = version;
            SubMesh = subMesh;
            Valid = valid;
            _origin = origin;
            _alongU = alongU;
            _alongV = alongV;
        }

        public int Version { get; }

        public int SubMesh { get; }

        public bool Valid { get; }

        public Vector3 At(Vector2 uv) => _origin + _alongU * uv.X + _alongV * uv.Y;

        public static Flat Of(Mesh mesh, int subMesh)
        {
            var invalid = new Flat(mesh.Version, subMesh, false, default, default, default);
            var positions = mesh.Vertices;
            var uvs = mesh.Uv;
            var triangles = mesh.GetTriangles(subMesh);
            if (triangles.Length < 3 || uvs.Length != positions.Length)
                return invalid;
            var (a, b, c) = (triangles[0], triangles[1], triangles[2]);
            var (ta, tb, tc) = (uvs[a], uvs[b], uvs[c]);
            var (du1, du2) = (tb - ta, tc - ta);
            var det = du1.X * du2.Y - du2.X * du1.Y;
            if (MathF.Abs(det) < 1e-8f)
                return invalid;
            var (dp1, dp2) = (positions[b] - positions[a], positions[c] - positions[a]);
            // Solve dp = alongU * du.x + alongV * du.y for both edges of the first triangle.
            var alongU = (dp1 * du2.Y - dp2 * du1.Y) / det;
            var alongV = (dp2 * du1.X - dp1 * du2.X) / det;
            var origin = positions[a] - alongU * ta.X - alongV * ta.Y;
            var flat = new Flat(mesh.Version, subMesh, true, origin, alongU, alongV);
            // Every vertex the sub-mesh uses must sit where its coordinates say, or the mapping tells nothing.
            var size = MathF.Max(alongU.Length(), alongV.Length());
            foreach (var index in triangles)
            {
                if (Vector3.Distance(flat.At(uvs[index]), positions[index]) > 1e-4f * MathF.Max(1f, size))
                    return invalid;
            }
            return flat;
        }
    }
}
