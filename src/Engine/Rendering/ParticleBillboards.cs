using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a particle system's live particles into camera-facing quads in world space, coloured per particle. The
/// quads are split into meshes of at most <see cref="QuadsPerMesh"/>, so any number of particles stays within what
/// the window draws in one piece. Each mesh's arrays grow to a power of two (and never shrink) and unused quads
/// collapse onto a live particle, so topology only changes when the capacity grows. Nothing is rewritten while
/// neither the particles nor the camera moved; with <see cref="ParticleSystem.SortByDistance"/> far particles come
/// first.
/// </summary>
internal sealed class ParticleBillboards
{
    /// <summary>16,384 vertices per mesh: well inside a 16-bit index buffer.</summary>
    public const int QuadsPerMesh = 4096;

    private static Material? _defaultMaterial;
    private readonly List<Chunk> _chunks = new();
    private float[] _depths = [];
    private int[] _order = [];
    private int _builtVersion = -1;
    private int _builtCount = -1;
    private Matrix4x4 _builtCamera;
    private Matrix4x4 _builtSystem;
    private bool _builtSorted;

    /// <summary>Unlit, blended, both sides: what particles are drawn with unless their system names a material.</summary>
    public static Material DefaultMaterial =>
        _defaultMaterial is { IsDestroyed: false } m ? m : _defaultMaterial = new Material(Shader.Find(Shader.SpritesDefaultName)!) { Name = "Particles-Default" };

    /// <summary>The meshes that draw the system from this camera, in drawing order; none when it has no live particle.</summary>
    public int Build(ParticleSystem system, Camera camera, List<Mesh> into)
    {
        var particles = system.Particles;
        var count = particles.Length;
        if (count == 0)
            return 0;
        var meshes = (count + QuadsPerMesh - 1) / QuadsPerMesh;
        var cameraMatrix = camera.Transform.LocalToWorldMatrix;
        var toWorld = system.SimulationToWorld;
        var sorted = system.SortByDistance;
        var unchanged = system.ContentVersion == _builtVersion && count == _builtCount && sorted == _builtSorted
            && cameraMatrix == _builtCamera && toWorld == _builtSystem;
        if (!unchanged)
        {
            _builtVersion = system.ContentVersion;
            _builtCount = count;
            _builtCamera = cameraMatrix;
            _builtSystem = toWorld;
            _builtSorted = sorted;
            Rebuild(system, camera, particles, toWorld, meshes, sorted);
        }
        for (var m = 0; m < meshes; m++)
            into.Add(_chunks[m].Mesh);
        return meshes;
    }

    private void Rebuild(ParticleSystem system, Camera camera, ReadOnlySpan<Particle> particles, in Matrix4x4 toWorld, int meshes, bool sorted)
    {
        var count = particles.Length;
        if (_order.Length < count)
        {
            var size = (int)BitOperations.RoundUpToPowerOf2((uint)count);
            _order = new int[size];
            _depths = new float[size];
        }
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (var i = 0; i < count; i++)
        {
            _order[i] = i;
            if (sorted)
                _depths[i] = -Vector3.Dot(Vector3.Transform(particles[i].Position, toWorld) - eye, forward); // far first
        }
        if (sorted)
            Array.Sort(_depths, _order, 0, count);

        var scale = system.SimulationSpace == ParticleSimulationSpace.World ? 1f : MathF.Max(system.Transform.LossyScale.X, 1e-6f);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var normal = -forward;
        while (_chunks.Count < meshes)
            _chunks.Add(new Chunk());
        for (var m = 0; m < meshes; m++)
        {
            var first = m * QuadsPerMesh;
            _chunks[m].Fill(particles, _order.AsSpan(first, Math.Min(QuadsPerMesh, count - first)), toWorld, scale, right, up, normal);
        }
    }

    /// <summary>One mesh of up to <see cref="QuadsPerMesh"/> quads.</summary>
    private sealed class Chunk
    {
        private Vector3[] _vertices = [];
        private Vector2[] _uv = [];
        private Color32[] _colors = [];
        private Vector3[] _normals = [];
        private int _collapsedFrom;

        public Mesh Mesh { get; } = new("Particles") { IsDynamic = true };

        public void Fill(ReadOnlySpan<Particle> particles, ReadOnlySpan<int> order, in Matrix4x4 toWorld, float scale,
            Vector3 right, Vector3 up, Vector3 normal)
        {
            var live = order.Length;
            if (live * 4 > _vertices.Length)
                Grow((int)BitOperations.RoundUpToPowerOf2((uint)live));
            Vector3 first = default;
            for (var i = 0; i < live; i++)
            {
                ref readonly var p = ref particles[order[i]];
                var center = Vector3.Transform(p.Position, toWorld);
                if (i == 0)
                    first = center;
                var half = p.Size * scale * 0.5f;
                var r = right * half;
                var u = up * half;
                var v = i * 4;
                _vertices[v] = center - r - u;
                _vertices[v + 1] = center - r + u;
                _vertices[v + 2] = center + r + u;
                _vertices[v + 3] = center + r - u;
                Color32 color = p.Color;
                _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
                _normals[v] = _normals[v + 1] = _normals[v + 2] = _normals[v + 3] = normal;
            }
            // Quads no longer live collapse onto a live one (so the bounds stay tight); those already collapsed
            // at the last fill are left as they are. The arrays never shrink, so a count that falls costs nothing.
            for (var i = live; i < _collapsedFrom; i++)
            {
                var v = i * 4;
                _vertices[v] = _vertices[v + 1] = _vertices[v + 2] = _vertices[v + 3] = first;
                _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = default;
            }
            _collapsedFrom = live;
            Mesh.Normals = _normals;
            Mesh.Colors = _colors;
            Mesh.Vertices = _vertices; // also recomputes the bounds and marks the mesh modified
        }

        private void Grow(int quads)
        {
            _vertices = new Vector3[quads * 4];
            _uv = new Vector2[quads * 4];
            _colors = new Color32[quads * 4];
            _normals = new Vector3[quads * 4];
            _collapsedFrom = quads; // every new quad must be collapsed by the next fill
            var triangles = new int[quads * 6];
            for (var i = 0; i < quads; i++)
            {
                var v = i * 4;
                _uv[v] = new Vector2(0, 0);
                _uv[v + 1] = new Vector2(0, 1);
                _uv[v + 2] = new Vector2(1, 1);
                _uv[v + 3] = new Vector2(1, 0);
                triangles[i * 6] = v;
                triangles[i * 6 + 1] = v + 1;
                triangles[i * 6 + 2] = v + 2;
                triangles[i * 6 + 3] = v;
                triangles[i * 6 + 4] = v + 2;
                triangles[i * 6 + 5] = v + 3;
            }
            Mesh.Clear();
            Mesh.Vertices = _vertices;
            Mesh.Uv = _uv;
            Mesh.Triangles = triangles;
        }
    }
}
