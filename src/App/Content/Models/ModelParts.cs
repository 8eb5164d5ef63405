using System.Numerics;
using Engine;

namespace App.Content.Models;

/// <summary>Helpers for composing generated models from primitive parts.</summary>
internal static class ModelParts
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

    /// <summary>
    /// Bakes the soft-lit parts under <paramref name="root"/> into one mesh per group and picture: the root, each of
    /// <paramref name="groups"/> (parts that move on their own) and each rigid body below the root are groups. The
    /// parts' transforms go into the vertices, their colour into the vertex colours and their gloss into the vertex
    /// alpha, so a model of thirty primitives draws in a few calls. See-through and glowing parts stay as they are;
    /// so do the part objects (their colliders and pivots keep working). Returns the merged renderers by group.
    /// </summary>
    public static Dictionary<GameObject, MeshRenderer> MergeStatic(GameObject root, params GameObject[] groups) =>
        MergeStatic(root, null, groups);

    /// <summary>As above; with <paramref name="shared"/> the baked meshes of an earlier copy are used again.</summary>
    public static Dictionary<GameObject, MeshRenderer> MergeStatic(GameObject root, TemplateMeshes? shared, params GameObject[] groups)
    {
        // Baked meshes kept from an earlier copy: the parts' drawing is still taken off, but not baked again.
        var bake = shared is null || !shared.HasMerged;
        var owners = new List<GameObject> { root };
        owners.AddRange(groups);
        foreach (var body in root.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (!owners.Contains(body.GameObject))
                owners.Add(body.GameObject);
        }
        var builders = new Dictionary<(GameObject Owner, Texture? Picture), Meshes.MeshBuilder>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var material = renderer.SharedMaterial;
            if (material is null || material.Shader.Name != Shaders.GameShaders.SoftLit || renderer.GameObject.GetComponent<MeshFilter>()?.Mesh is not { } mesh)
                continue;
            var owner = OwnerOf(renderer.Transform, owners);
            if (owner is null)
                continue;
            var key = (owner, material.MainTexture);
            if (!builders.TryGetValue(key, out var b))
                builders[key] = b = new Meshes.MeshBuilder();
            if (!bake)
            {
                RemoveDrawing(renderer);
                continue;
            }
            var toOwner = renderer.Transform.LocalToWorldMatrix * owner.Transform.WorldToLocalMatrix;
            var colour = material.Color;
            var gloss = material.GetFloat(Shaders.GameShaders.GlossProperty);
            var tint = new Color32(Byte(colour.R), Byte(colour.G), Byte(colour.B), Byte(gloss));
            var start = b.Count;
            var vertices = mesh.Vertices;
            var normals = mesh.Normals;
            var uv = mesh.Uv;
            for (var i = 0; i < vertices.Length; i++)
            {
                var n = normals.Length == vertices.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], toOwner)) : Vector3.UnitY;
                b.Vertex(Vector3.Transform(vertices[i], toOwner), n, uv.Length == vertices.Length ? uv[i] : Vector2.Zero, tint);
            }
            b.AddTriangles(mesh.Triangles, start);
            RemoveDrawing(renderer);
        }
        var merged = new Dictionary<GameObject, MeshRenderer>();
        foreach (var ((owner, picture), b) in builders)
        {
            var material = Materials.GameMaterials.Soft(Color.White, 1f, owner.Name + " Parts");
            material.MainTexture = picture;
            material.SetFloat(Shaders.GameShaders.VertexGlossProperty, 1f);
            var holder = owner.CreateChild(picture is null ? "MergedParts" : "MergedParts " + picture.Name);
            var name = owner.Name + " Parts";
            var mesh = shared is null ? b.Build(name) : shared.Merged(() => b.Build(name));
            var renderer = MeshRenderer.AddTo(holder, mesh, material);
            if (picture is null || !merged.ContainsKey(owner))
                merged[owner] = renderer;
        }
        return merged;
    }

    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static GameObject? OwnerOf(Transform t, List<GameObject> owners)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (owners.Contains(p.GameObject))
                return p.GameObject;
        }
        return null;
    }

    private static void RemoveDrawing(MeshRenderer renderer)
    {
        var go = renderer.GameObject;
        EngineObject.DestroyImmediate(renderer);
        if (go.GetComponent<MeshFilter>() is { } filter)
            EngineObject.DestroyImmediate(filter);
    }
}
