namespace Engine;

/// <summary>
/// Base of components that draw geometry: material slots (one per sub-mesh), world bounds, and registration with the
/// render pipeline while enabled. <see cref="SharedMaterial"/> is the asset the renderer points at;
/// <see cref="Material"/> makes a per-instance copy on first access so changes touch only this renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = [null];
    private bool[] _instanced = [false];

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _instanced = new bool[1];
            }
            _materials[0] = value;
            _instanced[0] = false;
        }
    }

    /// <summary>The material slots (a copy of the array; assign an array to change them).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])(value ?? []).Clone();
            _instanced = new bool[_materials.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first access.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material slot.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++)
                Instance(i);
            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Order among renderers of the same queue; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>World-space box around what this renderer draws.</summary>
    public Bounds Bounds
    {
        get
        {
            var mesh = RenderMesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Bounds in the object's own space.</summary>
    public Bounds LocalBounds => RenderMesh?.Bounds ?? default;

    /// <summary>The geometry drawn this frame, or null to draw nothing.</summary>
    internal abstract Mesh? RenderMesh { get; }

    /// <summary>A colour multiplied into every material of this renderer (sprites use it).</summary>
    internal virtual Color Tint => Color.White;

    /// <summary>A texture drawn instead of the materials' main texture (a sprite's picture), or null.</summary>
    internal virtual Texture? MainTextureOverride => null;

    internal Material? MaterialAt(int slot) => (uint)slot < (uint)_materials.Length ? _materials[slot] : null;

    protected sealed override void OnEnable() => EngineLoop.Current.GetSystem<RenderPipeline>().Register(this);

    protected sealed override void OnDisable() => EngineLoop.Current.GetSystem<RenderPipeline>().Unregister(this);

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _materials = (Material?[])_materials.Clone();
        _instanced = new bool[_materials.Length];
    }

    private Material? Instance(int slot)
    {
        var shared = _materials[slot];
        if (shared is null || _instanced[slot])
            return shared;
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        _materials[slot] = copy;
        _instanced[slot] = true;
        return copy;
    }
}
