using System.Numerics;
using Engine;

/// <summary>
/// Curls a carpet's meshes into a roll. The carpet lies flat in its object's x-z plane with its backing at y = 0;
/// it rolls up from its near edge (lowest z) toward its far edge: the part already rolled winds around an
/// Archimedean spiral whose outer turn rests on the floor where the flat part begins. <see cref="Amount"/> 0 is
/// flat, 1 is rolled up completely. Every mesh handed in is deformed in place from its flat copy, with normals
/// turned along and bounds recomputed, so the renderer's bounds follow the roll.
/// </summary>
public sealed class CarpetRollDeformer : Behaviour
{
    private readonly List<Target> _targets = new();
    private float _amount = -1f;
    private float _applied = -1f;

    /// <summary>Lowest z of the carpet in its own space: where rolling starts.</summary>
    public float StartZ { get; set; }

    /// <summary>Length of carpet along z that rolls (the roll is complete when it has all been taken up).</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Radius of the innermost turn.</summary>
    public float CoreRadius { get; set; } = 0.08f;

    /// <summary>How much each turn adds to the radius.</summary>
    public float Pitch { get; set; } = 0.045f;

    /// <summary>How far the carpet is rolled up, 0 (flat) to 1 (rolled up completely).</summary>
    public float Amount
    {
        get => Math.Max(0f, _amount);
        set => _amount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Deforms this mesh along with the others; its current vertices are taken as the flat shape.</summary>
    public void Add(Mesh mesh)
    {
        mesh.IsDynamic = true;
        _targets.Add(new Target(mesh, (Vector3[])mesh.Vertices.Clone(), (Vector3[])mesh.Normals.Clone()));
        _applied = -1f;
    }

    /// <summary>Applies <see cref="Amount"/> to the meshes now if it changed since the last time.</summary>
    public void Apply()
    {
        var amount = Amount;
        if (amount == _applied)
            return;
        _applied = amount;
        var rolled = amount * Length;
        var k = Pitch / (2f * MathF.PI);
        var contactAngle = SpiralAngle(rolled, k);
        var contactRadius = CoreRadius + k * contactAngle;
        var axisZ = StartZ + rolled;
        foreach (var target in _targets)
        {
            var vertices = target.Mesh.Vertices;
            var normals = target.Mesh.Normals;
            var flat = target.FlatVertices;
            var flatNormals = target.FlatNormals;
            var hasNormals = normals.Length == vertices.Length && flatNormals.Length == flat.Length;
            for (var i = 0; i < flat.Length && i < vertices.Length; i++)
            {
                var p = flat[i];
                var s = p.Z - StartZ;
                if (s >= rolled || rolled <= 0f)
                {
                    vertices[i] = p;
                    if (hasNormals)
                        normals[i] = flatNormals[i];
                    continue;
                }
                // Parts past the edges (fringe) carry on straight from the edge's pose.
                var along = Math.Clamp(s, 0f, Length);
                var overhang = s - along;
                var alpha = contactAngle - SpiralAngle(along, k);
                var radius = CoreRadius + k * SpiralAngle(along, k) - p.Y;
                var (sin, cos) = MathF.SinCos(alpha);
                var y = contactRadius - radius * cos;
                var z = axisZ - radius * sin;
                // The carpet's forward direction (+z) turned by alpha about x.
                y += -sin * overhang;
                z += cos * overhang;
                vertices[i] = new Vector3(p.X, y, z);
                if (hasNormals)
                {
                    var n = flatNormals[i];
                    normals[i] = new Vector3(n.X, n.Y * cos - n.Z * sin, n.Y * sin + n.Z * cos);
                }
            }
            target.Mesh.RecalculateBounds();
            target.Mesh.MarkModified();
        }
    }

    /// <summary>The spiral angle at which carpet <paramref name="s"/> from the rolling edge lies.</summary>
    private float SpiralAngle(float s, float k)
    {
        // Arc length from the core: s = r0 θ + k θ² / 2.
        if (k <= 1e-9f)
            return s / CoreRadius;
        var r0 = CoreRadius;
        return (-r0 + MathF.Sqrt(r0 * r0 + 2f * k * s)) / k;
    }

    protected override void LateUpdate() => Apply();

    private sealed record Target(Mesh Mesh, Vector3[] FlatVertices, Vector3[] FlatNormals);
}
