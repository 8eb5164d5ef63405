using Engine;

namespace App.Content.Models;

/// <summary>
/// The meshes one template makes, kept from its first build in the order they are asked for. A template builds the
/// same meshes every time, so later copies share these instead of building (and uploading) them again; a copy of
/// a template takes no longer than laying out its objects.
/// </summary>
internal sealed class TemplateMeshes
{
    private readonly List<Mesh> _parts = new();
    private readonly List<Mesh> _merged = new();
    private int _nextPart;
    private int _nextMerged;

    /// <summary>Starts a build: the meshes are asked for again from the first.</summary>
    public void BeginBuild()
    {
        _nextPart = 0;
        _nextMerged = 0;
    }

    /// <summary>The next part mesh of this build: the one kept from the first build, else made now.</summary>
    public Mesh Part(Func<Mesh> make) => Take(_parts, ref _nextPart, make);

    /// <summary>True when this build's merged meshes are all kept, so the parts need not be baked again.</summary>
    public bool HasMerged => _nextMerged == 0 && _merged.Count > 0 && _merged.TrueForAll(static m => !m.IsDestroyed);

    /// <summary>The next merged mesh of this build: the one kept from the first build, else made now.</summary>
    public Mesh Merged(Func<Mesh> make) => Take(_merged, ref _nextMerged, make);

    private static Mesh Take(List<Mesh> kept, ref int next, Func<Mesh> make)
    {
        var index = next++;
        if (index < kept.Count && !kept[index].IsDestroyed)
            return kept[index];
        var mesh = make();
        if (index < kept.Count)
            kept[index] = mesh;
        else
            kept.Add(mesh);
        return mesh;
    }
}
