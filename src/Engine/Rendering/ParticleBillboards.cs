using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a particle system's live particles into camera-facing quads in world space (one mesh per system, rebuilt
/// for each camera that draws it), coloured per particle. Arrays grow to a power of two and unused quads collapse
/// onto a live particle, so the mesh's topology only changes when the capacity grows.
/// </summary>
internal sealed class ParticleBillboards
{
    private static Material? _defaultMaterial;
    private readonly Mesh _mesh = new("Particles") { IsDynamic = true };
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private Vector3[] _normals = [];

    /// <summary>Unlit, blended, both sides: what particles are drawn with unless their system names a material.</summary>
    public static Material DefaultMaterial =>
        _defaultMaterial is { IsDestroyed: false } m ? m : _defaultMaterial = new Material(Shader.Find(Shader.SpritesDefaultName)!) { Name = "Particles-Default" };

    /// <summary>The quads of the system facing the camera, or null when it has no live particle.</summary>
    public Mesh? Build(ParticleSystem system, Camera camera)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
            return null;
        var quads = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)particles.Length);
        if (quads * 4 != _vertices.Length)
            Grow(quads);
        var toWorld = system.SimulationToWorld;
        var scale = system.SimulationSpace == ParticleSimulationSpace.World ? 1f : MathF.Max(system.Transform.LossyScale.X, 1e-6f);
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var forward = -camera.Transform.Forward;
        Vector3 first = default;
        for (var i = 0; i < quads; i++)
        {
            Vector3 center;
            float half;
            Color32 color;
            if (i < particles.Length)
            {
                center = Vector3.Transform(particles[i].Position, toWorld);
                half = particles[i].Size * scale * 0.5f;
                color = particles[i].Color;
                if (i == 0)
                    first = center;
            }
            else
            {
                center = first;
                half = 0f;
                color = default;
            }
            var r = right * half;
            var u = up * half;
            var v = i * 4;
            _vertices[v] = center - r - u;
            _vertices[v + 1] = center - r + u;
            _vertices[v + 2] = center + r + u;
            _vertices[v + 3] = center + r - u;
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
            _normals[v] = _normals[v + 1] = _normals[v + 2] = _normals[v + 3] = forward;
        }
        _mesh.Normals = _normals;
        _mesh.Colors = _colors;
        _mesh.Vertices = _vertices; // also recomputes the bounds and marks the mesh modified
        return _mesh;
    }

    private void Grow(int quads)
    {
        _vertices = new Vector3[quads * 4];
        _uv = new Vector2[quads * 4];
        _colors = new Color32[quads * 4];
        _normals = new Vector3[quads * 4];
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
        _mesh.Clear();
        _mesh.Vertices = _vertices;
        _mesh.Uv = _uv;
        _mesh.Triangles = triangles;
    }
}
