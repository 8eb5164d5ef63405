using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes, one per sub-mesh, re-uploaded when the mesh's version changes; the window library's
/// CPU-side arrays are freed once uploaded. Copies of destroyed
/// meshes, and of meshes not drawn for <see cref="RaylibGpuResources.IdleFrames"/> frames (dropped without a destroy,
/// or hidden for long), are freed by <see cref="Prune"/>; an idle mesh drawn again is uploaded again.
/// </summary>
internal sealed class RaylibMeshes : IDisposable
{
    private readonly Dictionary<(EngineMesh Mesh, int SubMesh), Entry> _meshes = new();
    private readonly List<(EngineMesh, int)> _stale = new();
    private readonly HashSet<EngineMesh> _warned = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;

    /// <summary>The GPU mesh of a sub-mesh, or null when it cannot be drawn (empty, or too many vertices).</summary>
    public RlMesh? Get(EngineMesh mesh, int subMesh, long frame = 0)
    {
        var key = (mesh, subMesh);
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, key);
        if (!Unsafe.IsNullRef(ref entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == mesh.Version)
                return entry.Gpu;
            if (entry.Topology == mesh.TopologyVersion && entry.Gpu.VertexCount == mesh.VertexCount)
            {
                // Same vertices and triangles, new values: refresh the vertex buffers in place.
                Refresh(entry.Gpu, mesh);
                entry.Version = mesh.Version;
                return entry.Gpu;
            }
            Unload(entry.Gpu);
            _meshes.Remove(key);
        }
        var built = Build(mesh, subMesh);
        if (built is null)
            return null;
        _meshes[key] = new Entry { Gpu = built.Value, Version = mesh.Version, Topology = mesh.TopologyVersion, LastUsed = frame };
        return built;
    }

    /// <summary>Frees copies of destroyed meshes and of meshes last drawn <see cref="RaylibGpuResources.IdleFrames"/> or more frames before.</summary>
    public void Prune(long frame = 0)
    {
        _stale.Clear();
        foreach (var (key, entry) in _meshes)
        {
            if (key.Mesh.IsDestroyed || frame - entry.LastUsed >= RaylibGpuResources.IdleFrames)
                _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            Unload(_meshes[key].Gpu);
            _meshes.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
            Unload(e.Gpu);
        _meshes.Clear();
    }

    // Vertex buffer slots of a raylib mesh.
    private const int PositionBuffer = 0;
    private const int TexCoordBuffer = 1;
    private const int NormalBuffer = 2;
    private const int ColorBuffer = 3;

    private static unsafe void Refresh(RlMesh gpu, EngineMesh mesh)
    {
        var n = mesh.VertexCount;
        fixed (Vector3* p = mesh.Vertices)
            Raylib.UpdateMeshBuffer(gpu, PositionBuffer, p, n * sizeof(Vector3), 0);
        if (mesh.Uv.Length == n)
        {
            fixed (Vector2* p = mesh.Uv)
                Raylib.UpdateMeshBuffer(gpu, TexCoordBuffer, p, n * sizeof(Vector2), 0);
        }
        if (mesh.Normals.Length == n)
        {
            fixed (Vector3* p = mesh.Normals)
                Raylib.UpdateMeshBuffer(gpu, NormalBuffer, p, n * sizeof(Vector3), 0);
        }
        if (mesh.Colors.Length == n)
        {
            fixed (Color32* p = mesh.Colors)
                Raylib.UpdateMeshBuffer(gpu, ColorBuffer, p, n * sizeof(Color32), 0);
        }
    }

    private unsafe RlMesh? Build(EngineMesh mesh, int subMesh)
    {
        var tris = mesh.GetTriangles(subMesh);
        var n = mesh.VertexCount;
        if (tris.Length == 0 || n == 0)
            return null;
        if (n > ushort.MaxValue)
        {
            if (_warned.Add(mesh))
                Log.Warning($"RaylibMeshes: mesh \"{mesh.Name}\" has {n} vertices, more than the window can draw in one piece; skipped.");
            return null;
        }
        var gpu = new RlMesh(n, tris.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = new Span<Vector3>(gpu.Vertices, n);
        var normals = new Span<Vector3>(gpu.Normals, n);
        var uv = new Span<Vector2>(gpu.TexCoords, n);
        var colors = new Span<Color32>(gpu.Colors, n);
        var indices = new Span<ushort>(gpu.Indices, tris.Length);
        mesh.Vertices.CopyTo(positions);
        if (mesh.Normals.Length == n)
            mesh.Normals.CopyTo(normals);
        else
            normals.Fill(Vector3.UnitY);
        if (mesh.Uv.Length == n)
            mesh.Uv.CopyTo(uv);
        else
            uv.Clear();
        if (mesh.Colors.Length == n)
            mesh.Colors.CopyTo(colors);
        else
            colors.Fill(Color32.White);
        for (var i = 0; i < tris.Length; i++)
            indices[i] = (ushort)tris[i];
        using (StartupTimeline.Measure("mesh uploads"))
            Raylib.UploadMesh(ref gpu, mesh.IsDynamic);
        DropCpuArrays(ref gpu);
        LiveGpuResources.Loaded(GpuResourceKind.Mesh, BytesOf(gpu));
        return gpu;
    }

    // Drawing reads the vertex buffers on the GPU, and a refresh sends the engine mesh's own arrays: the window
    // library's copies of the vertices are not read again once uploaded. The indices stay, small as they are:
    // drawing tells an indexed mesh by them.
    private static unsafe void DropCpuArrays(ref RlMesh gpu)
    {
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.TexCoords);
        Raylib.MemFree(gpu.Colors);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
    }

    private static void Unload(RlMesh gpu)
    {
        Raylib.UnloadMesh(gpu);
        LiveGpuResources.Unloaded(GpuResourceKind.Mesh, BytesOf(gpu));
    }

    // The GPU buffers (positions, normals, uv and colours per vertex, 16-bit indices) and the indices kept beside.
    private static long BytesOf(RlMesh gpu) =>
        (long)gpu.VertexCount * (12 + 12 + 8 + 4) + 2L * gpu.TriangleCount * 3 * 2;

    private record struct Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int Topology;
        public long LastUsed;
    }
}
