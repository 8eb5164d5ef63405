using System.Numerics;

namespace Engine;

/// <summary>
/// A vertex of UI geometry: position in the element's local rectangle space, texture coordinates (v = 0 at the
/// bottom) and an alpha factor for soft edges.
/// </summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, float Alpha = 1f);

/// <summary>
/// Triangles of one graphic, reused between frames so drawing does not allocate. Vertices may carry their own
/// colours (multiplied with the graphic's colour): either every vertex has one in <see cref="Colors"/> or none has.
/// </summary>
public sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = new();

    /// <summary>Three indices per triangle.</summary>
    public List<int> Indices { get; } = new();

    /// <summary>Per-vertex colours, parallel to <see cref="Vertices"/>; empty when the graphic's colour alone applies.</summary>
    public List<Color> Colors { get; } = new();

    /// <summary>True when every vertex has its own colour.</summary>
    public bool HasVertexColors => Colors.Count > 0 && Colors.Count == Vertices.Count;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Colors.Clear();
    }

    /// <summary>Adds a quad of four corners (counter-clockwise from any corner) in one colour, with the whole texture.</summary>
    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        var i = Vertices.Count;
        Vertices.Add(new UiVertex(a, Vector2.Zero));
        Vertices.Add(new UiVertex(b, new Vector2(1f, 0f)));
        Vertices.Add(new UiVertex(c, Vector2.One));
        Vertices.Add(new UiVertex(d, new Vector2(0f, 1f)));
        Colors.Add(color);
        Colors.Add(color);
        Colors.Add(color);
        Colors.Add(color);
        Indices.Add(i);
        Indices.Add(i + 1);
        Indices.Add(i + 2);
        Indices.Add(i + 2);
        Indices.Add(i + 3);
        Indices.Add(i);
    }

    /// <summary>Adds a quad with the given texture-coordinate rectangle.</summary>
    public void AddQuad(Rect position, Rect uv)
    {
        if (position.Width == 0 || position.Height == 0)
            return;
        var i = Vertices.Count;
        Vertices.Add(new UiVertex(position.Min, uv.Min));
        Vertices.Add(new UiVertex(new Vector2(position.XMin, position.YMax), new Vector2(uv.XMin, uv.YMax)));
        Vertices.Add(new UiVertex(position.Max, uv.Max));
        Vertices.Add(new UiVertex(new Vector2(position.XMax, position.YMin), new Vector2(uv.XMax, uv.YMin)));
        Indices.Add(i);
        Indices.Add(i + 1);
        Indices.Add(i + 2);
        Indices.Add(i + 2);
        Indices.Add(i + 3);
        Indices.Add(i);
    }

    /// <summary>Total area of the triangles (used by tests and to skip empty geometry).</summary>
    public float Area()
    {
        var area = 0f;
        for (var t = 0; t + 2 < Indices.Count; t += 3)
        {
            var a = Vertices[Indices[t]].Position;
            var b = Vertices[Indices[t + 1]].Position;
            var c = Vertices[Indices[t + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}
