using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The last few images a clearing CPU camera rendered, each with exactly what it drew: the view, the target's size
/// and clear colour, and per item its mesh (vertices, triangles, colours, uv), placement, colour, culling and
/// picture (the same texture, unchanged since). Drawing exactly the same
/// again copies the image back instead of rasterizing (a one-shot camera that draws the same big silhouette level
/// after level). Only opaque items are kept; a frame with a blended item is always drawn.
/// </summary>
internal sealed class KeptRenders
{
    private readonly Entry?[] _entries;
    private long _uses;

    public KeptRenders(int capacity) => _entries = new Entry?[Math.Max(1, capacity)];

    public int Capacity => _entries.Length;

    /// <summary>The image kept for these inputs, or null.</summary>
    public Color32[]? Find(List<DrawItem> items, in Matrix4x4 viewProjection, RenderTexture target, Color background)
    {
        foreach (var entry in _entries)
        {
            if (entry is not null && entry.Matches(items, viewProjection, target, background))
            {
                entry.LastUse = ++_uses;
                return entry.Image;
            }
        }
        return null;
    }

    /// <summary>Keeps the target's image with its inputs, in place of the least recently used one.</summary>
    public void Keep(List<DrawItem> items, in Matrix4x4 viewProjection, RenderTexture target, Color background)
    {
        if (!Keepable(items))
            return;
        var slot = 0;
        for (var i = 0; i < _entries.Length; i++)
        {
            if (_entries[i] is null)
            {
                slot = i;
                break;
            }
            if (_entries[i]!.LastUse < _entries[slot]!.LastUse)
                slot = i;
        }
        _entries[slot] = new Entry(items, viewProjection, target, background) { LastUse = ++_uses };
    }

    private static bool Keepable(List<DrawItem> items)
    {
        foreach (var item in items)
        {
            var mesh = item.Mesh;
            if (item.Material.IsTransparent)
                return false;
        }
        return items.Count > 0;
    }

    private sealed class Entry
    {
        private readonly Matrix4x4 _viewProjection;
        private readonly int _width;
        private readonly int _height;
        private readonly Color _background;
        private readonly Item[] _items;

        public Entry(List<DrawItem> items, in Matrix4x4 viewProjection, RenderTexture target, Color background)
        {
            _viewProjection = viewProjection;
            _width = target.Width;
            _height = target.Height;
            _background = background;
            _items = new Item[items.Count];
            for (var i = 0; i < items.Count; i++)
            {
                var d = items[i];
                _items[i] = new Item(d.Mesh.Vertices.ToArray(), d.Mesh.GetTriangles(d.SubMesh).ToArray(), d.Mesh.Colors.ToArray(), d.Mesh.Uv.ToArray(),
                    d.LocalToWorld, d.Color, d.Material.EffectiveCull, d.MainTexture, d.MainTexture?.Version ?? 0, d.Material.MainTextureScale, d.Material.MainTextureOffset);
            }
            Image = (Color32[])target.Data.Clone();
        }

        public Color32[] Image { get; }


        public long LastUse { get; set; }

        public bool Matches(List<DrawItem> items, in Matrix4x4 viewProjection, RenderTexture target, Color background)
        {
            if (items.Count != _items.Length || target.Width != _width || target.Height != _height || background != _background
                || viewProjection != _viewProjection)
                return false;
            for (var i = 0; i < _items.Length; i++)
            {
                var d = items[i];
                var kept = _items[i];
                if (d.LocalToWorld != kept.LocalToWorld || d.Color != kept.Color || d.Material.EffectiveCull != kept.Cull || d.Material.IsTransparent
                    || !ReferenceEquals(d.MainTexture, kept.Texture) || (d.MainTexture?.Version ?? 0) != kept.TextureVersion
                    || d.Material.MainTextureScale != kept.UvScale || d.Material.MainTextureOffset != kept.UvOffset
                    || !MemoryMarshal.AsBytes(d.Mesh.Uv.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(kept.Uv.AsSpan()))
                    || !MemoryMarshal.AsBytes(d.Mesh.Colors.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(kept.Colors.AsSpan()))
                    || !MemoryMarshal.AsBytes(d.Mesh.Vertices.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(kept.Vertices.AsSpan()))
                    || !d.Mesh.GetTriangles(d.SubMesh).AsSpan().SequenceEqual(kept.Triangles))
                    return false;
            }
            return true;
        }
    }

    private readonly record struct Item(Vector3[] Vertices, int[] Triangles, Color32[] Colors, Vector2[] Uv, Matrix4x4 LocalToWorld, Color Color, CullMode Cull,
        Texture? Texture, long TextureVersion, Vector2 UvScale, Vector2 UvOffset);
}
