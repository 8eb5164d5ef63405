using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collider made from a triangle mesh. With <see cref="Convex"/> it is the convex hull of the vertices and may
/// move on a dynamic body; otherwise the triangles themselves are used, which suits static and kinematic level
/// geometry (on a dynamic body a non-convex mesh is used as its hull, with a warning). Triangles are solid and hit
/// by rays from their front, the side their normals face (front faces wind clockwise, as for render meshes).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _localBounds;
    private bool _convex;
    private bool _warnedConcaveOnDynamic;
    private Mesh? _sharedMesh;

    // Where the hull's points were baked (collider to body frame), when that was without a shift: a new scale is
    // then the change from it, applied by the placed shape, and the points stay as they are.
    private Matrix4x4? _hullBakedAt;

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            ShapeChanged();
        }
    }

    /// <summary>A render mesh to collide with; its vertices and first sub-mesh's triangles are copied when set.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (value is null)
                SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else
                SetMesh(value.Vertices, value.GetTriangles(0));
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Triangles => _triangles;

    internal override bool IsConcave => !_convex;

    /// <summary>Sets the mesh: vertex positions in local space and three vertex indices per triangle.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"MeshCollider: {triangles.Length} triangle indices is not a multiple of 3; the mesh is ignored.", this);
            return;
        }
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Error($"MeshCollider: triangle index {index} is outside the {vertices.Length} vertices; the mesh is ignored.", this);
                return;
            }
        }
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        _localBounds = default;
        if (_vertices.Length > 0)
        {
            var min = _vertices[0];
            var max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            _localBounds = Bounds.FromMinMax(min, max);
        }
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, Vector3 shift, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0)
            return;
        var points = new JVector[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = (frame.PointToBody(_vertices[i] + Center) - shift).ToJitter();

        if (!_convex && frame.AllowConcave)
        {
            var mesh = new TriangleMesh(points, _triangles, true);
            for (var i = 0; i < mesh.Indices.Length; i++)
                into.Add(new ColliderTriangleShape(this, mesh, i));
            return;
        }
        if (!_convex && !_warnedConcaveOnDynamic)
        {
            _warnedConcaveOnDynamic = true;
            Log.Warning("MeshCollider: a non-convex mesh on a dynamic body collides as its convex hull.", this);
        }
        _hullBakedAt = shift == Vector3.Zero ? frame.ToBody : null;
        into.Add(new ColliderShape(this, new PointCloudShape(points), JVector.Zero, JMatrix.Identity));
    }

    internal override bool CanRefitShapes =>
        Shapes is [ColliderShape { OriginalShape: PointCloudShape }] && _hullBakedAt is { } baked && Matrix4x4.Invert(baked, out _);

    internal override void RefitShapes(in ShapeFrame frame)
    {
        var placed = (ColliderShape)Shapes[0];
        Matrix4x4.Invert(_hullBakedAt!.Value, out var fromBaked);
        var change = fromBaked * frame.ToBody;
        placed.Transformation = JitterConvert.LinearToJitter(change);
        placed.Translation = change.Translation.ToJitter();
    }

    /// <summary>Tested against the mesh's box (exact for box-shaped meshes, generous for others).</summary>
    public override bool ContainsPoint(Vector3 worldPoint)
    {
        var local = Transform.InverseTransformPoint(worldPoint) - Center;
        return _vertices.Length > 0 && _localBounds.Contains(local);
    }

    private protected override Bounds ComputeWorldBounds(in Matrix4x4 localToWorld)
    {
        var local = _localBounds;
        local.Center += Center;
        return local.Transformed(localToWorld);
    }
}
