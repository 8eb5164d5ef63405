using System.Numerics;
using Engine;

namespace App.Content.Foam;

/// <summary>Small builders for models put together from primitive meshes: coloured parts placed in a parent.</summary>
internal static class ModelParts
{
    /// <summary>A child object drawing a mesh with a material, placed in its parent's space.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position,
        Quaternion? rotation = null, Vector3? scale = null, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale ?? Vector3.One;
        MeshRenderer.AddTo(go, mesh, material);
        return go;
    }

    /// <summary>An empty child placed in its parent's space.</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return go.Transform;
    }

    /// <summary>A lit, softly shaded surface of one colour.</summary>
    public static Material Lit(string name, Color color, Texture? texture = null)
    {
        var material = Material.Create(Shader.StandardName);
        material.Name = name;
        material.Color = color;
        if (texture is not null)
            material.MainTexture = texture;
        return material;
    }

    /// <summary>A colour from its sRGB hex code, as the art direction gives them.</summary>
    public static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
