using System.Numerics;

namespace Engine;

/// <summary>One sub-mesh of one renderer with its material, as a camera draws it this frame.</summary>
public readonly struct DrawItem
{
    public DrawItem(Renderer renderer, Mesh mesh, int subMesh, Material material, Matrix4x4 localToWorld, float distance, int order)
    {
        Renderer = renderer;
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        LocalToWorld = localToWorld;
        Distance = distance;
        Order = order;
    }

    public Renderer Renderer { get; }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    public Matrix4x4 LocalToWorld { get; }

    /// <summary>Distance from the camera along its forward axis (back-to-front order of transparent items).</summary>
    public float Distance { get; }

    /// <summary>Position in the scene's renderer list, the last tie-breaker so the order is stable.</summary>
    public int Order { get; }

    /// <summary>The texture drawn: the renderer's override (a sprite) or the material's main texture.</summary>
    public Texture? MainTexture => Renderer.MainTextureOverride ?? Material.MainTexture;

    /// <summary>Material colour times the renderer's tint.</summary>
    public Color Color => Material.Color * Renderer.Tint;
}
