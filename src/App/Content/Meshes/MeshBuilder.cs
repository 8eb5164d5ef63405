using System.Numerics;
using Engine;

namespace App.Content.Meshes;

/// <summary>
/// Collects vertices and triangles for generated meshes. <see cref="Facing"/> winds each triangle so its front
/// faces along its vertex normals (clockwise seen from the front) and drops collapsed ones.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _triangles = new();
    private bool _hasColors;

    public int Count => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(Color32.White);
        return _positions.Count - 1;
    }

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 colour)
    {
        var index = Vertex(position, normal, uv);
        _colors[index] = colour;
        _hasColors = true;
        return index;
    }

    public void Facing(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-16f)
            return; // collapsed where a shape narrows to a point
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
            (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Appends triangles as they are wound, with indices offset by <paramref name="start"/>.</summary>
    public void AddTriangles(int[] triangles, int start)
    {
        foreach (var index in triangles)
            _triangles.Add(start + index);
    }

    /// <summary>Two triangles a-b-c and a-c-d, each wound to face along its normals.</summary>
    public void QuadFacing(int a, int b, int c, int d)
    {
        Facing(a, b, c);
        Facing(a, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
        };
        if (_hasColors)
            mesh.Colors = _colors.ToArray();
        mesh.Triangles = _triangles.ToArray();
        return mesh;
    }
}
