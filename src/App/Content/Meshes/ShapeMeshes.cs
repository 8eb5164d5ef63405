using System.Numerics;
using Engine;

namespace App.Content.Meshes;

/// <summary>
/// Soft, toy-like shapes beyond the engine's primitives: rounded boxes (and pillows puffed from them), rings for
/// nozzle walls, flat discs and open tubes. Front faces wind clockwise seen from outside; normals are smooth.
/// </summary>
internal static class ShapeMeshes
{
    /// <summary>A box with edges rounded by <paramref name="radius"/>; <paramref name="puff"/> bulges the faces outward (pillows).</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 6, float puff = 0f, string name = "Rounded Box")
    {
        var half = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        var b = new MeshBuilder();
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        var n = Math.Max(2, segments * 2);
        foreach (var (normal, u, v) in faces)
        {
            var start = b.Count;
            for (var j = 0; j <= n; j++)
            {
                for (var i = 0; i <= n; i++)
                {
                    var fu = (float)i / n * 2f - 1f;
                    var fv = (float)j / n * 2f - 1f;
                    // A point on the cube's face, then pulled onto the rounded surface.
                    var p = (normal + u * fu + v * fv) * half;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var nrm = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal;
                    var surface = clamped + nrm * radius;
                    if (puff > 0f)
                        surface += normal * puff * (1f - fu * fu) * (1f - fv * fv);
                    b.Vertex(surface, nrm, new Vector2((fu + 1f) * 0.5f, (fv + 1f) * 0.5f));
                }
            }
            for (var j = 0; j < n; j++)
            {
                for (var i = 0; i < n; i++)
                {
                    var a = start + j * (n + 1) + i;
                    b.Facing(a, a + 1, a + n + 2);
                    b.Facing(a, a + n + 2, a + n + 1);
                }
            }
        }
        var mesh = b.Build(name);
        if (puff > 0f)
            mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>An open tube along y with inner and outer walls and a top and bottom lip (a hollow ring).</summary>
    public static Mesh Ring(float outerRadius, float innerRadius, float height, int segments = 24, string name = "Ring")
    {
        var b = new MeshBuilder();
        var h = height * 0.5f;
        Tube(b, outerRadius, -h, h, segments, outward: true);
        Tube(b, innerRadius, -h, h, segments, outward: false);
        Annulus(b, innerRadius, outerRadius, h, segments, Vector3.UnitY);
        Annulus(b, innerRadius, outerRadius, -h, segments, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A rectangular frame along y: walls of <paramref name="wall"/> thickness around an open inside of <paramref name="inner"/>.</summary>
    public static (Vector3[] Vertices, int[] Triangles) RectFrameWalls(Vector2 inner, float wall, float height)
    {
        // Inner and outer rectangles, each as four vertical quads facing inward and outward.
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        void Loop(float hx, float hz)
        {
            var corners = new[] { new Vector2(-hx, -hz), new Vector2(hx, -hz), new Vector2(hx, hz), new Vector2(-hx, hz) };
            for (var i = 0; i < 4; i++)
            {
                var a = corners[i];
                var c = corners[(i + 1) % 4];
                var start = vertices.Count;
                vertices.Add(new Vector3(a.X, -height * 0.5f, a.Y));
                vertices.Add(new Vector3(a.X, height * 0.5f, a.Y));
                vertices.Add(new Vector3(c.X, height * 0.5f, c.Y));
                vertices.Add(new Vector3(c.X, -height * 0.5f, c.Y));
                triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
            }
        }
        Loop(inner.X * 0.5f, inner.Y * 0.5f);
        Loop(inner.X * 0.5f + wall, inner.Y * 0.5f + wall);
        return (vertices.ToArray(), triangles.ToArray());
    }

    /// <summary>The walls of a hollow ring as a triangle mesh for a collider (inner and outer tubes).</summary>
    public static (Vector3[] Vertices, int[] Triangles) RingWalls(float outerRadius, float innerRadius, float height, int segments)
    {
        var mesh = Ring(outerRadius, innerRadius, height, segments);
        return (mesh.Vertices, mesh.Triangles);
    }

    /// <summary>A flat disc in the x-z plane facing +y, as a fan of <paramref name="segments"/> triangles.</summary>
    public static Mesh Disc(float radius, int segments = 12, string name = "Disc")
    {
        var b = new MeshBuilder();
        var centre = b.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        var start = b.Count;
        for (var i = 0; i < segments; i++)
        {
            var (s, c) = MathF.SinCos((float)i / segments * MathF.Tau);
            b.Vertex(new Vector3(c * radius, 0f, s * radius), Vector3.UnitY, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (var i = 0; i < segments; i++)
            b.Facing(centre, start + i, start + (i + 1) % segments);
        return b.Build(name);
    }

    private static void Tube(MeshBuilder b, float radius, float y0, float y1, int segments, bool outward)
    {
        var start = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var (s, c) = MathF.SinCos(t * MathF.Tau);
            var n = new Vector3(c, 0f, s) * (outward ? 1f : -1f);
            b.Vertex(new Vector3(c * radius, y0, s * radius), n, new Vector2(t, 0f));
            b.Vertex(new Vector3(c * radius, y1, s * radius), n, new Vector2(t, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = start + i * 2;
            b.Facing(a, a + 1, a + 3);
            b.Facing(a, a + 3, a + 2);
        }
    }

    private static void Annulus(MeshBuilder b, float inner, float outer, float y, int segments, Vector3 normal)
    {
        var start = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var (s, c) = MathF.SinCos(t * MathF.Tau);
            b.Vertex(new Vector3(c * inner, y, s * inner), normal, new Vector2(t, 0f));
            b.Vertex(new Vector3(c * outer, y, s * outer), normal, new Vector2(t, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = start + i * 2;
            b.Facing(a, a + 1, a + 3);
            b.Facing(a, a + 3, a + 2);
        }
    }
}
