using System.Numerics;
using App.Content.Meshes;
using Engine;

namespace App.Content.Carpets;

/// <summary>
/// Carpet geometry: a pile surface and a backing on a grid that follows the outline (dense along z, so the roll
/// curls smoothly), side walls for the thickness, and for woven rugs a fringe of tassels on both ends. Texture
/// coordinates span the carpet's box. The backing and walls are shaded darker through vertex colours: a woven
/// rug shows its pattern, muted, on the back.
/// </summary>
internal static class CarpetMeshes
{
    public const float RowSpacing = 0.05f;
    public const int Columns = 40;
    public const float FringeLength = 0.2f;

    private static readonly Color32 _pile = new(255, 255, 255, 255);
    private static readonly Color32 _backing = new(178, 170, 160, 255);
    private static readonly Color32 _wall = new(200, 190, 182, 255);

    /// <summary>The carpet body: pile, backing and walls, with the backing at y = 0 and the pile at <paramref name="thickness"/>.</summary>
    public static Mesh Body(CarpetOutline outline, float thickness)
    {
        var rows = Math.Max(8, (int)MathF.Ceiling(outline.Depth / RowSpacing));
        var b = new MeshBuilder();
        var top = Grid(b, outline, rows, thickness, Vector3.UnitY, _pile);
        var bottom = Grid(b, outline, rows, 0f, -Vector3.UnitY, _backing);
        var row = Columns + 1;
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < Columns; i++)
            {
                var a = j * row + i;
                b.Facing(top + a, top + a + row, top + a + row + 1);
                b.Facing(top + a, top + a + row + 1, top + a + 1);
                b.Facing(bottom + a, bottom + a + row + 1, bottom + a + row);
                b.Facing(bottom + a, bottom + a + 1, bottom + a + row + 1);
            }
        }
        SideWall(b, outline, rows, thickness, left: true);
        SideWall(b, outline, rows, thickness, left: false);
        EndWall(b, outline, -outline.Depth * 0.5f, thickness, -1f);
        EndWall(b, outline, outline.Depth * 0.5f, thickness, 1f);
        return b.Build("Carpet " + outline.GetType().Name.Replace("Outline", string.Empty));
    }

    /// <summary>Tassels on both ends along z, lying at half the thickness, as a double-sided cut-out strip.</summary>
    public static Mesh Fringe(CarpetOutline outline, float thickness)
    {
        var b = new MeshBuilder();
        const int segments = 4;
        var hw = outline.Width * 0.5f;
        var strands = outline.Width / 0.06f; // texture repeats across the width: one strand every 6 cm
        foreach (var end in new[] { -1f, 1f })
        {
            var edge = end * outline.Depth * 0.5f;
            var start = b.Count;
            for (var j = 0; j <= segments; j++)
            {
                var along = (float)j / segments;
                var z = edge + end * along * FringeLength;
                b.Vertex(new Vector3(-hw, thickness * 0.5f, z), Vector3.UnitY, new Vector2(0f, along), _pile);
                b.Vertex(new Vector3(hw, thickness * 0.5f, z), Vector3.UnitY, new Vector2(strands, along), _pile);
            }
            for (var j = 0; j < segments; j++)
            {
                var a = start + j * 2;
                b.Facing(a, a + 2, a + 3);
                b.Facing(a, a + 3, a + 1);
            }
        }
        return b.Build("Carpet Fringe");
    }

    private static int Grid(MeshBuilder b, CarpetOutline outline, int rows, float y, Vector3 normal, Color32 colour)
    {
        var start = b.Count;
        var half = outline.Depth * 0.5f;
        for (var j = 0; j <= rows; j++)
        {
            var z = -half + outline.Depth * j / rows;
            var hw = outline.HalfWidthAt(z);
            for (var i = 0; i <= Columns; i++)
            {
                var x = -hw + 2f * hw * i / Columns;
                b.Vertex(new Vector3(x, y, z), normal, Uv(outline, x, z), colour);
            }
        }
        return start;
    }

    private static void SideWall(MeshBuilder b, CarpetOutline outline, int rows, float thickness, bool left)
    {
        var half = outline.Depth * 0.5f;
        var side = left ? -1f : 1f;
        var start = b.Count;
        for (var j = 0; j <= rows; j++)
        {
            var z = -half + outline.Depth * j / rows;
            var hw = outline.HalfWidthAt(z);
            var dz = outline.Depth / rows * 0.5f;
            var slope = (outline.HalfWidthAt(Math.Min(half, z + dz)) - outline.HalfWidthAt(Math.Max(-half, z - dz))) / (2f * dz);
            var normal = Vector3.Normalize(new Vector3(side, 0f, -Math.Clamp(slope, -20f, 20f)));
            var uv = Uv(outline, side * hw, z);
            b.Vertex(new Vector3(side * hw, 0f, z), normal, uv, _wall);
            b.Vertex(new Vector3(side * hw, thickness, z), normal, uv, _wall);
        }
        for (var j = 0; j < rows; j++)
        {
            var a = start + j * 2;
            b.Facing(a, a + 1, a + 3);
            b.Facing(a, a + 3, a + 2);
        }
    }

    private static void EndWall(MeshBuilder b, CarpetOutline outline, float z, float thickness, float direction)
    {
        var hw = outline.HalfWidthAt(z);
        if (hw < 1e-3f)
            return;
        var normal = new Vector3(0f, 0f, direction);
        var start = b.Count;
        for (var i = 0; i <= Columns; i++)
        {
            var x = -hw + 2f * hw * i / Columns;
            var uv = Uv(outline, x, z);
            b.Vertex(new Vector3(x, 0f, z), normal, uv, _wall);
            b.Vertex(new Vector3(x, thickness, z), normal, uv, _wall);
        }
        for (var i = 0; i < Columns; i++)
        {
            var a = start + i * 2;
            b.Facing(a, a + 1, a + 3);
            b.Facing(a, a + 3, a + 2);
        }
    }

    private static Vector2 Uv(CarpetOutline outline, float x, float z) =>
        new((x + outline.Width * 0.5f) / outline.Width, (z + outline.Depth * 0.5f) / outline.Depth);
}
