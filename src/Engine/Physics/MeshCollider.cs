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

    // Triangle shapes built before, with the points they were built from: switching the collider or a sibling on
    // and off rebuilds its body, and the same points give the same triangles, so those are added again instead.
    // Two builds are kept, as a sibling's volume moves the centre of mass between two places.
    private BuiltTriangles?[] _built = new BuiltTriangles?[2];
    private JVector[] _points = Array.Empty<JVector>();
    private int _meshVersion;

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
        _meshVersion++;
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
        if (_points.Length != _vertices.Length)
            _points = new JVector[_vertices.Length];
        for (var i = 0; i < _points.Length; i++)
            _points[i] = (frame.PointToBody(_vertices[i] + Center) - shift).ToJitter();

        if (!_convex && frame.AllowConcave)
        {
            AddTriangles(into);
            return;
        }
        var points = (JVector[])_points.Clone();
        if (!_convex && !_warnedConcaveOnDynamic)
        {
            _warnedConcaveOnDynamic = true;
            Log.Warning("MeshCollider: a non-convex mesh on a dynamic body collides as its convex hull.", this);
        }
        _hullBakedAt = shift == Vector3.Zero ? frame.ToBody : null;
        into.Add(new ColliderShape(this, new PointCloudShape(points), JVector.Zero, JMatrix.Identity));
    }

    private void AddTriangles(List<RigidBodyShape> into)
    {
        for (var b = 0; b < _built.Length; b++)
        {
            if (_built[b] is { } built && built.MeshVersion == _meshVersion && built.Shapes is [] or [{ RigidBody: null }, ..] && SamePoints(built.Points, _points))
            {
                // (Never while still on another body: a collider moved between bodies is built on the new one first.)
                into.AddRange(built.Shapes);
                // Most recent first, so the other slot is the one a new build replaces.
                (_built[0], _built[b]) = (built, _built[0]);
                return;
            }
        }
        var points = (JVector[])_points.Clone();
        var mesh = new TriangleMesh(points, _triangles, true);
        var shapes = new RigidBodyShape[mesh.Indices.Length];
        for (var i = 0; i < shapes.Length; i++)
            shapes[i] = new ColliderTriangleShape(this, mesh, i);
        into.AddRange(shapes);
        _built[^1] = _built[0];
        _built[0] = new BuiltTriangles(points, shapes, _meshVersion);
    }

    // The body frame comes from world matrices, so the same placement can differ in the last bits after the body
    // has moved: points that close are the same mesh.
    private static bool SamePoints(JVector[] built, JVector[] wanted)
    {
        if (built.Length != wanted.Length)
            return false;
        for (var i = 0; i < built.Length; i++)
        {
            var a = built[i];
            var b = wanted[i];
            var scale = 1f + Math.Max(Math.Abs(b.X), Math.Max(Math.Abs(b.Y), Math.Abs(b.Z)));
            if (Math.Abs(a.X - b.X) > SameTolerance * scale || Math.Abs(a.Y - b.Y) > SameTolerance * scale || Math.Abs(a.Z - b.Z) > SameTolerance * scale)
                return false;
        }
        return true;
    }

    private const float SameTolerance = 1e-5f;

    private sealed record BuiltTriangles(JVector[] Points, RigidBodyShape[] Shapes, int MeshVersion);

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

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The copy's shapes must name the copy, not the original.
        _built = new BuiltTriangles?[2];
        _points = Array.Empty<JVector>();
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
