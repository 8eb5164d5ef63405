using System.Numerics;
using Engine;

namespace App.Content.Models;

/// <summary>Helpers for composing generated models from primitive parts.</summary>
public static class ModelParts
{
    /// <summary>A child object drawing a mesh with a material, placed in its parent's space.</summary>
    public static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = position;
        if (euler is { } e)
            go.Transform.LocalRotation = MathUtil.Euler(e);
        if (scale is { } s)
            go.Transform.LocalScale = s;
        MeshRenderer.AddTo(go, mesh, material);
        return go;
    }

    /// <summary>An empty child object (a pivot or an anchor).</summary>
    public static GameObject Pivot(GameObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = position;
        if (euler is { } e)
            go.Transform.LocalRotation = MathUtil.Euler(e);
        return go;
    }

    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 centre, int layer)
    {
        go.Layer = layer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        return box;
    }

    /// <summary>A colour from a 0xRRGGBB value.</summary>
    public static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
