namespace Engine;

/// <summary>What the last copy into a render texture read, so the next identical copy processes only what changed.</summary>
internal sealed class BlitRecord
{
    private readonly List<(Texture Texture, long Version)> _inputs = new();
    private Texture? _source;
    private long _sourceVersion;
    private Material? _material;
    private int _materialVersion;
    private long _destinationVersion;
    private bool _valid;

    public void Forget()
    {
        _valid = false;
        _source = null;
        _material = null;
        _inputs.Clear();
    }

    public bool Matches(Texture source, Material material, RenderTexture destination)
    {
        if (!_valid || !ReferenceEquals(_source, source) || !ReferenceEquals(_material, material)
            || material.Version != _materialVersion || destination.Version != _destinationVersion)
            return false;
        // The material's textures are the same objects as last time (its version would have moved otherwise).
        foreach (var (texture, _) in _inputs)
        {
            if (texture.IsDestroyed)
                return false;
        }
        return true;
    }

    public RectInt ChangedInputs(Texture source, Material material)
    {
        var rect = source.ChangedSince(_sourceVersion);
        foreach (var (texture, version) in _inputs)
            rect = rect.Union(texture.ChangedSince(version));
        return rect;
    }

    /// <summary>
    /// Records what a copy read. After a copy that <see cref="Matches"/> (same source, material and textures) only
    /// the versions move, so the material's texture table is not walked again.
    /// </summary>
    public void Remember(Texture source, Material material, RenderTexture destination, bool matched)
    {
        if (matched)
        {
            _sourceVersion = source.Version;
            for (var i = 0; i < _inputs.Count; i++)
                _inputs[i] = (_inputs[i].Texture, _inputs[i].Texture.Version);
            _destinationVersion = destination.Version;
            return;
        }
        _source = source;
        _sourceVersion = source.Version;
        _material = material;
        _materialVersion = material.Version;
        _inputs.Clear();
        foreach (var pair in material.TextureTable)
        {
            if (pair.Value is { IsDestroyed: false } t && !ReferenceEquals(t, source))
                _inputs.Add((t, t.Version));
        }
        _destinationVersion = destination.Version;
        _valid = true;
    }
}
