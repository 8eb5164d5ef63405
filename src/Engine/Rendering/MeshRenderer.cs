namespace Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    internal override Mesh? RenderMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
                _filter = GameObject.GetComponent<MeshFilter>();
            var mesh = _filter?.Mesh;
            return mesh is null || mesh.IsDestroyed ? null : mesh;
        }
    }

    /// <summary>Adds a mesh filter and a mesh renderer to an object in one go.</summary>
    public static MeshRenderer AddTo(GameObject go, Mesh mesh, Material material)
    {
        var filter = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _filter = null;
    }
}
