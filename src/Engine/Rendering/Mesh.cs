using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle geometry: positions with optional normals, texture coordinates and colours, and one triangle list per
/// sub-mesh (one per material slot). Front faces wind clockwise as seen from the front. The arrays are used as
/// they are (no copies); code that edits them in place calls <see cref="MarkModified"/> so that the GPU copy is
/// refreshed (<see cref="Version"/> grows with every change).
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private int[][] _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Grows with every change of the geometry.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>
    /// Grows when the vertex count or the triangles change; while it stays, a GPU copy can refresh the vertex data
    /// in place.
    /// </summary>
    public int TopologyVersion { get; private set; } = 1;

    /// <summary>A hint that the geometry changes often (kept in a dynamic GPU buffer).</summary>
    public bool IsDynamic { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            value ??= [];
            if (value.Length != _vertices.Length)
                TopologyVersion++;
            _vertices = value;
            RecalculateBounds();
            MarkModified();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkModified();
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkModified();
        }
    }

    public Color32[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Triangles of sub-mesh 0 (three vertex indices each).</summary>
    public int[] Triangles
    {
        get => _subMeshes[0];
        set => SetTriangles(value, 0);
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            var count = Math.Max(1, value);
            if (count == _subMeshes.Length)
                return;
            var resized = new int[count][];
            for (var i = 0; i < count; i++)
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            _subMeshes = resized;
            TopologyVersion++;
            MarkModified();
        }
    }

    /// <summary>Local-space bounds of the vertices.</summary>
    public Bounds Bounds { get; set; }

    public int[] GetTriangles(int subMesh) => (uint)subMesh < (uint)_subMeshes.Length ? _subMeshes[subMesh] : [];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        triangles ??= [];
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {_vertices.Length} vertices.", nameof(triangles));
        }
        if (subMesh >= _subMeshes.Length)
            SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = triangles;
        TopologyVersion++;
        MarkModified();
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _subMeshes = [[]];
        Bounds = default;
        TopologyVersion++;
        MarkModified();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkModified() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        for (var i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted, front faces clockwise).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var n = Vector3.Cross(_vertices[tris[i + 1]] - a, _vertices[tris[i + 2]] - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    internal override void DestroyNow() => IsDestroyed = true;
}
