/*
 * Builds primitive shapes by feeding vertices and triangle indices into a private Builder, whose
 * Build turns the lists into a Mesh with one sub-mesh. Flat quads go through Face, which derives
 * the four corners from a normal and an up direction. Curved shapes lay out a grid of vertices
 * first and then join neighbours by index, leaving TriangleFacing to settle the winding from the
 * normals. Vertices must therefore be added before the triangles that use them. Columns that close
 * a circle are stored twice, once for each end of the texture range.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Generated meshes centred on their origin, with normals and texture coordinates. Front faces wind clockwise as
/// seen from outside.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box with one quad (four own vertices) per face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        // Corners are not shared between faces, so each face keeps its own flat normal and full
        // texture square: 24 vertices and 36 indices in all.
        var b = new Builder();
        var h = size * 0.5f;
        // The last two arguments are half extents along Face's derived right axis and along up.
        // Here up is z and right works out as x, hence h.X then h.Z; on the x faces right runs
        // along z, so they pass h.Z then h.Y.
        b.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        b.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        b.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        b.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        b.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        return b.Build(name);
    }

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), "Cube");

    /// <summary>
    /// A flat grid in the x-z plane facing +y, <paramref name="segmentsX"/> by <paramref name="segmentsZ"/> cells;
    /// u grows with x and v with z, so texel column and row follow world x and z.
    /// </summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        // At least one cell each way, which also keeps the divisions by the segment counts below
        // away from zero.
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var b = new Builder();
        for (var j = 0; j <= segmentsZ; j++)
        {
            for (var i = 0; i <= segmentsX; i++)
            {
                var u = (float)i / segmentsX;
                var v = (float)j / segmentsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        // Vertices per row, one more than cells. With segmentsX = 2 the row is 3, so cell i = 1, j
        // = 0 joins vertices 1, 4, 5 and 2.
        var row = segmentsX + 1;
        for (var j = 0; j < segmentsZ; j++)
        {
            for (var i = 0; i < segmentsX; i++)
            {
                var a = j * row + i;
                // Goes along +z first and then +x, which is the clockwise order seen from above
                // that Quad expects; nothing corrects the winding here.
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        }
        return b.Build(name);
    }

    /// <summary>A quad in the x-y plane facing -z (toward a camera looking along +z), as sprites use.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, width * 0.5f, height * 0.5f);
        return b.Build(name);
    }

    /// <summary>A capped cylinder along y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var h = height * 0.5f;
        // Runs to segments inclusive: the last column lies where the first does but carries u = 1
        // instead of 0, so the texture does not run backwards across the closing segment.
        for (var i = 0; i <= segments; i++)
        {
            var t = (float)i / segments;
            var (s, c) = MathF.SinCos(t * MathF.Tau);
            var n = new Vector3(c, 0, s);
            b.Vertex(new Vector3(c * radius, -h, s * radius), n, new Vector2(t, 0));
            b.Vertex(new Vector3(c * radius, h, s * radius), n, new Vector2(t, 1));
        }
        // Each column added a bottom vertex at 2i and a top one at 2i + 1, so segment 0 joins 0,
        // 1, 3 and 2.
        for (var i = 0; i < segments; i++)
            b.QuadFacing(i * 2, i * 2 + 1, i * 2 + 3, i * 2 + 2);
        // The caps add their own rim vertices, because the wall's normals point sideways and
        // sharing them would round off the shading at the edge.
        Cap(b, radius, h, segments, Vector3.UnitY);
        Cap(b, radius, -h, segments, -Vector3.UnitY);
        return b.Build(name);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        var b = new Builder();
        // Two rings at least: with one, both vertex rows would sit at the poles and the sphere
        // would have no surface.
        SphereBand(b, radius, segments, Math.Max(2, rings), 0f, MathF.PI, Vector3.Zero);
        return b.Build(name);
    }

    /// <summary>A capsule along y: total height includes both hemispheres.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 8, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var b = new Builder();
        // Half the length of the straight wall. Height 3 with radius 0.5 gives 1; a height below
        // twice the radius gives 0, and the result is a sphere of that radius, taller than asked.
        var half = MathF.Max(0f, height * 0.5f - radius);
        // One ring is enough per hemisphere, since each band reaches from a pole to the equator.
        // The bands are moved apart by half, leaving the gap that the wall fills.
        SphereBand(b, radius, segments, rings, 0f, MathF.PI / 2f, new Vector3(0, half, 0));
        SphereBand(b, radius, segments, rings, MathF.PI / 2f, MathF.PI, new Vector3(0, -half, 0));
        if (half > 0)
        {
            // The hemispheres are already in the builder, so wall indices count from here. The
            // wall repeats the equator positions with the same sideways normals, which keeps the
            // shading smooth across the joint.
            var start = b.Count;
            for (var i = 0; i <= segments; i++)
            {
                var t = (float)i / segments;
                var (s, c) = MathF.SinCos(t * MathF.Tau);
                var n = new Vector3(c, 0, s);
                b.Vertex(new Vector3(c * radius, -half, s * radius), n, new Vector2(t, 0.25f));
                b.Vertex(new Vector3(c * radius, half, s * radius), n, new Vector2(t, 0.75f));
            }
            for (var i = 0; i < segments; i++)
                b.QuadFacing(start + i * 2, start + i * 2 + 1, start + i * 2 + 3, start + i * 2 + 2);
        }
        return b.Build(name);
    }

    /// <summary>A torus around the y axis.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 32, int sides = 16, string name = "Torus")
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new Builder();
        for (var i = 0; i <= segments; i++)
        {
            var u = (float)i / segments;
            var (su, cu) = MathF.SinCos(u * MathF.Tau);
            var ring = new Vector3(cu, 0, su);
            for (var j = 0; j <= sides; j++)
            {
                var v = (float)j / sides;
                var (sv, cv) = MathF.SinCos(v * MathF.Tau);
                // Direction from the tube's centre line to its surface: v = 0 is the outermost
                // rim, v = 0.25 the top. It is a unit vector, so it serves both as the normal and,
                // scaled by minorRadius, as the offset.
                var n = ring * cv + Vector3.UnitY * sv;
                b.Vertex(ring * majorRadius + n * minorRadius, n, new Vector2(u, v));
            }
        }
        // Both directions store their closing line twice, so a ring holds sides + 1 vertices; the
        // defaults give 33 rings of 17, or 561 vertices.
        var row = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = i * row + j;
                b.QuadFacing(a, a + 1, a + row + 1, a + row);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A fan around a centre vertex. The rim is walked in the same direction for both ends, and
    /// TriangleFacing uses the normal to swap the triangles of the upward cap and leave those of
    /// the downward one.
    /// </summary>
    private static void Cap(Builder b, float radius, float y, int segments, Vector3 normal)
    {
        var center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var start = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos((float)i / segments * MathF.Tau);
            b.Vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }
        for (var i = 0; i < segments; i++)
            b.TriangleFacing(center, start + i, start + i + 1);
    }

    /// <summary>
    /// Adds the part of a sphere between two polar angles, measured from +y in radians (0 is the
    /// top, pi the bottom), moved by offset. Indices start at the builder's current count, so bands
    /// can be added one after another to the same mesh.
    /// </summary>
    private static void SphereBand(Builder b, float radius, int segments, int rings, float fromPolar, float toPolar, Vector3 offset)
    {
        segments = Math.Max(3, segments);
        var start = b.Count;
        for (var r = 0; r <= rings; r++)
        {
            var polar = fromPolar + (toPolar - fromPolar) * r / rings;
            var (sp, cp) = MathF.SinCos(polar);
            for (var i = 0; i <= segments; i++)
            {
                var t = (float)i / segments;
                var (s, c) = MathF.SinCos(t * MathF.Tau);
                var n = new Vector3(sp * c, cp, sp * s);
                // v follows the angle over the whole sphere, not over the band: the top pole gets
                // 1, the equator 0.5 and the bottom pole 0.
                b.Vertex(offset + n * radius, n, new Vector2(t, 1f - polar / MathF.PI));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = start + r * row + i;
                // In the row touching the top pole, a and a + 1 coincide, so the first triangle of
                // this quad has no area and is dropped, leaving one triangle per segment.
                b.QuadFacing(a, a + 1, a + row + 1, a + row);
            }
        }
    }

    /// <summary>Collects vertices and triangles; "Facing" variants fix the winding from the vertex normals.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// The first three lists run in parallel: entry i of each describes vertex i, and only
        /// Vertex appends to them.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>A quad whose corners are given clockwise as seen from the front.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            _triangles.AddRange([a, b, c, a, c, d]);
        }

        /// <summary>
        /// Split along the a-c diagonal like Quad, but each half is tested on its own, so one can
        /// be dropped or turned without the other. Corners must follow the outline, in either
        /// direction.
        /// </summary>
        public void QuadFacing(int a, int b, int c, int d)
        {
            TriangleFacing(a, b, c);
            TriangleFacing(a, c, d);
        }

        /// <summary>Adds a triangle, swapping its winding if needed so its front faces along the vertex normals.</summary>
        public void TriangleFacing(int a, int b, int c)
        {
            var pa = _positions[a];
            // With clockwise front faces this product points out of the front, the same convention
            // as Mesh.RecalculateNormals. Its length is twice the triangle's area.
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            // The limit is absolute, not relative to the mesh's size: a right triangle with legs
            // of 1e-5 sits right at it.
            if (face.LengthSquared() < 1e-20f)
                return; // degenerate (pole of a sphere)
            // The sum stands in for the outward direction, so the vertex normals must already
            // point to the side meant to be seen.
            var hint = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, hint) < 0)
                (b, c) = (c, b);
            _triangles.AddRange([a, b, c]);
        }

        /// <summary>A flat quad centred at <paramref name="center"/> with its front along <paramref name="normal"/>.</summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            // Gives the viewer's right when looking at the front with up upward; for normal -z and
            // up +y it is +x. Normal and up must be perpendicular unit vectors, or the quad is
            // skewed or scaled.
            var right = Vector3.Cross(up, -normal);
            var a = Vertex(center - right * halfWidth - up * halfHeight, normal, new Vector2(0, 0));
            var b = Vertex(center - right * halfWidth + up * halfHeight, normal, new Vector2(0, 1));
            var c = Vertex(center + right * halfWidth + up * halfHeight, normal, new Vector2(1, 1));
            var d = Vertex(center + right * halfWidth - up * halfHeight, normal, new Vector2(1, 0));
            Quad(a, b, c, d);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _positions.ToArray(),
                Normals = _normals.ToArray(),
                Uv = _uv.ToArray(),
            };
            // Set after the vertices, because the setter checks each index against the mesh's
            // current vertex count and throws when one lies outside it.
            mesh.Triangles = _triangles.ToArray();
            return mesh;
        }
    }
}
