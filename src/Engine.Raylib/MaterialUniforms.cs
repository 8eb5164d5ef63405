using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Engine.Desktop;

/// <summary>Kinds of uniform a fragment program can take from a material's properties.</summary>
internal enum UniformKind
{
    Float,
    Int,
    Vec2,
    Vec3,
    Vec4,
    Texture,
}

/// <summary>One material property a fragment program reads, with the value the program declares for it.</summary>
internal readonly record struct MaterialUniform(string Name, UniformKind Kind, Vector4 Default);

/// <summary>
/// The material properties a fragment program reads, found in its uniform declarations, and the value each takes for
/// a material: the material's own, else the value the program declares (<c>uniform float _Alpha = 1.0;</c>), else
/// zero (a texture: plain white). A GPU program keeps a uniform's value from one draw to the next, so every draw sets
/// every one of these: a material that leaves a property unset must not draw with the last one's value.
/// </summary>
internal sealed partial class MaterialUniforms
{
    // What the renderer sets itself on every draw: the transforms, the tint, the main texture and its tiling, the sun.
    private static readonly HashSet<string> _rendererOwned = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0",
        Material.MainTextureProperty, "_MainTex_ST", "lightDir", "lightColor", "ambient",
    };

    private readonly MaterialUniform[] _items;

    private MaterialUniforms(MaterialUniform[] items) => _items = items;

    public static MaterialUniforms None { get; } = new([]);

    public int Count => _items.Length;

    public MaterialUniform this[int index] => _items[index];

    /// <summary>The uniforms of a GLSL source that stand for material properties, in the order they are declared.</summary>
    public static MaterialUniforms Parse(string? source)
    {
        if (string.IsNullOrEmpty(source))
            return None;
        var items = new List<MaterialUniform>();
        foreach (Match m in Declaration().Matches(source))
        {
            var name = m.Groups["name"].Value;
            if (_rendererOwned.Contains(name) || items.Exists(u => u.Name == name))
                continue;
            UniformKind? kind = m.Groups["type"].Value switch
            {
                "float" => UniformKind.Float,
                "int" or "bool" => UniformKind.Int,
                "vec2" => UniformKind.Vec2,
                "vec3" => UniformKind.Vec3,
                "vec4" => UniformKind.Vec4,
                "sampler2D" => UniformKind.Texture,
                _ => null,
            };
            if (kind is { } k)
                items.Add(new MaterialUniform(name, k, ParseDefault(m.Groups["value"].Value)));
        }
        return items.Count == 0 ? None : new MaterialUniforms([.. items]);
    }

    /// <summary>A number or vector uniform's value for the material (a float or int in x; a colour's channels in x..w).</summary>
    public Vector4 Value(int index, Material material)
    {
        var u = _items[index];
        switch (u.Kind)
        {
            case UniformKind.Float:
            case UniformKind.Int:
                return material.FloatTable.TryGetValue(u.Name, out var f) ? new Vector4(f, 0f, 0f, 0f) : u.Default;
            case UniformKind.Texture:
                return Vector4.Zero;
            default:
                return material.ColorTable.TryGetValue(u.Name, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : u.Default;
        }
    }

    /// <summary>A texture uniform's texture for the material; null when the material has none (draw plain white).</summary>
    public Texture? Texture(int index, Material material) =>
        material.TextureTable.TryGetValue(_items[index].Name, out var t) && t is { IsDestroyed: false } ? t : null;

    // "1.0", "-2", "vec4(1.0, 0.5, 0.0, 1.0)" or "vec3(0.5)"; anything else reads as zero.
    private static Vector4 ParseDefault(string text)
    {
        text = text.Trim();
        if (text.Length == 0)
            return Vector4.Zero;
        if (TryNumber(text, out var single))
            return new Vector4(single, 0f, 0f, 0f);
        var open = text.IndexOf('(');
        if (open < 0 || !text.EndsWith(')'))
            return Vector4.Zero;
        var parts = text[(open + 1)..^1].Split(',');
        var values = new float[4];
        for (var i = 0; i < parts.Length && i < 4; i++)
        {
            if (!TryNumber(parts[i].Trim(), out values[i]))
                return Vector4.Zero;
        }
        if (parts.Length == 1)
            values[1] = values[2] = values[3] = values[0];
        return new Vector4(values[0], values[1], values[2], values[3]);
    }

    private static bool TryNumber(string text, out float value)
    {
        if (text is "true" or "false")
        {
            value = text == "true" ? 1f : 0f;
            return true;
        }
        return float.TryParse(text.TrimEnd('f', 'F'), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<name>\w+)\s*(?:=\s*(?<value>[^;]+))?;")]
    private static partial Regex Declaration();
}
