using System.Numerics;

namespace Engine;

/// <summary>
/// Renders the enabled cameras every frame in the <see cref="FramePhase.Render"/> phase, lowest depth first. For
/// each camera: its pre-render handlers, then the CPU rasterizer (camera with a target texture) or the window's GPU
/// drawer (camera without one; nothing headless), then its post-render handlers.
/// </summary>
public sealed class RenderPipeline : IEngineSystem
{
    private static readonly Comparison<DrawItem> _drawOrder = CompareDraws;
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _frameCameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<DrawItem> _items = new();
    private readonly CpuRasterizer _rasterizer = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly Dictionary<ParticleSystem, ParticleBillboards> _billboards = new(ReferenceEqualityComparer.Instance);
    private readonly List<ParticleSystem> _staleBillboards = new();
    private readonly List<Mesh> _particleMeshes = new();
    private static RenderPipeline? _instance;
    private EngineLoop? _loop;
    private int _frames;

    /// <summary>The window's drawer for cameras without a target; null headless.</summary>
    public IGpuCameraRenderer? GpuRenderer { get; set; }

    /// <summary>Makes every asynchronous read-back fail, as on a device without support.</summary>
    public bool FailAsyncReadbacks { get; set; }

    /// <summary>Work of the last frame (reset when the render phase starts).</summary>
    public RenderStats Stats { get; } = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The current world's pipeline; remembered, as copies and cameras ask for it every frame.</summary>
    public static RenderPipeline Instance
    {
        get
        {
            var loop = EngineLoop.Current;
            var cached = _instance;
            if (cached is null || !ReferenceEquals(cached._loop, loop))
                _instance = cached = loop.GetSystem<RenderPipeline>();
            return cached;
        }
    }

    public void Install(EngineLoop loop)
    {
        _loop = loop;
        loop.AddHook(FramePhase.Render, RenderFrame);
    }

    internal void Register(Renderer renderer) => _renderers.Add(renderer);

    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);

    internal void Register(Light light) => _lights.Add(light);

    internal void Unregister(Light light) => _lights.Remove(light);

    internal void Register(Camera camera) => _cameras.Add(camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    private void RenderFrame()
    {
        Stats.Reset();
        if (++_frames % 300 == 0)
            PruneBillboards();
        _frameCameras.Clear();
        _frameCameras.AddRange(_cameras);
        // Insertion sort: stable by depth, no allocation, few cameras.
        for (var i = 1; i < _frameCameras.Count; i++)
        {
            var c = _frameCameras[i];
            var j = i - 1;
            while (j >= 0 && _frameCameras[j].Depth > c.Depth)
            {
                _frameCameras[j + 1] = _frameCameras[j];
                j--;
            }
            _frameCameras[j + 1] = c;
        }
        // A handler may disable a camera rendered later this frame; it then skips.
        foreach (var camera in _frameCameras)
        {
            if (!camera.IsDestroyed && camera.IsActiveAndEnabled)
                RenderCamera(camera);
        }
    }

    internal void RenderCamera(Camera camera)
    {
        camera.CallPreRender();
        if (camera.HasRowsLeft)
        {
            // An image spread over frames goes on with what it started with.
            Stats.RasterTexels += _rasterizer.RenderRows(camera);
        }
        else if (camera.IsCpuRendered)
        {
            CollectDraws(camera, _items);
            Stats.RasterTexels += _rasterizer.Render(camera, _items);
        }
        else if (GpuRenderer is not null)
        {
            CollectDraws(camera, _items);
            GpuRenderer.RenderCamera(camera, _items);
        }
        Stats.CamerasRendered++;
        camera.CallPostRender();
    }

    /// <summary>The items a camera draws, sorted: by queue, then back to front for transparent ones.</summary>
    public void CollectDraws(Camera camera, List<DrawItem> into)
    {
        into.Clear();
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var frustum = new FrustumPlanes(camera.ViewProjectionMatrix);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0)
                continue;
            var mesh = r.RenderMesh;
            if (mesh is null || mesh.VertexCount == 0)
                continue;
            var model = r.Transform.LocalToWorldMatrix;
            // What lies wholly outside the view is not drawn (a room waiting to the side, things pushed off screen).
            if (!frustum.MayContain(mesh.Bounds.Transformed(model)))
                continue;
            var distance = Vector3.Dot(Vector3.Transform(mesh.Bounds.Center, model) - eye, forward);
            var slots = Math.Min(r.MaterialCount, mesh.SubMeshCount);
            for (var s = 0; s < slots; s++)
            {
                var material = r.MaterialAt(s);
                if (material is null || material.IsDestroyed)
                    continue;
                into.Add(new DrawItem(r, mesh, s, material, model, distance, i, r.Tint, r.MainTextureOverride, r.SortingOrder));
            }
        }
        CollectParticles(camera, into, mask, eye, forward);
        into.Sort(_drawOrder);
    }

    /// <summary>Every playing particle system on a drawn layer becomes one item of camera-facing quads.</summary>
    private void CollectParticles(Camera camera, List<DrawItem> into, int mask, Vector3 eye, Vector3 forward)
    {
        var simulation = EngineLoop.Current.FindSystem<ParticleSimulation>();
        if (simulation is null)
            return;
        simulation.CollectSystems(_particleSystems);
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            var system = _particleSystems[i];
            if (system.IsDestroyed || !system.IsActiveAndEnabled || system.ParticleCount == 0 || (mask & (1 << system.GameObject.Layer)) == 0)
                continue;
            if (!_billboards.TryGetValue(system, out var billboards))
            {
                billboards = new ParticleBillboards();
                _billboards[system] = billboards;
            }
            _particleMeshes.Clear();
            if (billboards.Build(system, camera, _particleMeshes) == 0)
                continue;
            var material = system.Material is { IsDestroyed: false } m ? m : ParticleBillboards.DefaultMaterial;
            var distance = Vector3.Dot(_particleMeshes[0].Bounds.Center - eye, forward);
            for (var k = 0; k < _particleMeshes.Count; k++)
            {
                // A system's meshes keep their own order among blended draws: each later one counts as a hair nearer.
                into.Add(new DrawItem(system, _particleMeshes[k], 0, material, Matrix4x4.Identity, distance - k * 1e-4f,
                    _renderers.Count + i, Color.White, system.Texture, 0));
            }
        }
        _particleSystems.Clear();
        _particleMeshes.Clear();
    }

    private void PruneBillboards()
    {
        foreach (var system in _billboards.Keys)
        {
            if (system.IsDestroyed)
                _staleBillboards.Add(system);
        }
        foreach (var system in _staleBillboards)
            _billboards.Remove(system);
        _staleBillboards.Clear();
    }

    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        var qa = a.Material.RenderQueue;
        var qb = b.Material.RenderQueue;
        if (qa != qb)
            return qa.CompareTo(qb);
        if (a.SortingOrder != b.SortingOrder)
            return a.SortingOrder.CompareTo(b.SortingOrder);
        if (qa >= RenderQueue.FirstTransparent && a.Distance != b.Distance)
            return b.Distance.CompareTo(a.Distance);
        if (a.Order != b.Order)
            return a.Order.CompareTo(b.Order);
        return a.SubMesh.CompareTo(b.SubMesh);
    }
}
