using System.Numerics;

namespace Engine;

/// <summary>One sub-mesh with its material, as a camera draws it this frame (from a renderer or a particle system).</summary>
public readonly struct DrawItem
{
    public DrawItem(Component source, Mesh mesh, int subMesh, Material material, Matrix4x4 localToWorld, float distance, int order,
        Color tint, Texture? textureOverride, int sortingOrder)
    {
        Source = source;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Distance = distance;
        Order = order;
        Tint = tint;
        TextureOverride = textureOverride;
        SortingOrder = sortingOrder;
    }

    /// <summary>The renderer or particle system drawn.</summary>
    public Component Source { get; }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public Matrix4x4 LocalToWorld { get; }

    /// <summary>Distance from the camera along its forward axis (back-to-front order of transparent items).</summary>
    public float Distance { get; }

    /// <summary>Position in the scene's draw list, the last tie-breaker so the order is stable.</summary>
    public int Order { get; }

    /// <summary>A colour multiplied into the material colour (a sprite's colour).</summary>
    public Color Tint { get; }

    /// <summary>A texture drawn instead of the material's main texture (a sprite's or a particle system's), or null.</summary>
    public Texture? TextureOverride { get; }

    /// <summary>Order among items of the same queue; higher draws later.</summary>
    public int SortingOrder { get; }

    /// <summary>The texture drawn: the override or the material's main texture.</summary>
    public Texture? MainTexture => TextureOverride ?? Material.MainTexture;

    /// <summary>Material colour times the tint.</summary>
    public Color Color => Material.Color * Tint;
}
