/*
 * Holds what a draw or copy needs besides geometry: a shader, overrides for its render queue and
 * culling, and property values in three tables keyed by name. Color and MainTexture are shortcuts
 * into those tables, so they follow the same path as SetColor and SetTexture. The table setters
 * return early when the stored value is already the same; otherwise they store it and end in
 * Changed, which raises Version. Graphics.Blit passes the material to the destination's copy
 * record to decide how much must be redone.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A shader with named properties: floats, colours and textures. "_Color" and "_MainTex" are the tint and main
/// texture every built-in shader uses. <see cref="Version"/> grows with every change so cached results (copies,
/// GPU state) know when to refresh.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, Texture?> _textures;
    private Shader _shader;
    /// <summary>
    /// Negative means no override, so the RenderQueue getter falls back to the shader's queue; 0 is
    /// a real override.
    /// </summary>
    private int _renderQueue = -1;
    private Vector2 _mainTextureScale = Vector2.One;
    private Vector2 _mainTextureOffset;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        // Seeded so that Color reads white on a new material: GetColor answers Color.Clear for a
        // name without an entry.
        _colors = new Dictionary<string, Color>(StringComparer.Ordinal) { [ColorProperty] = Color.White };
        _textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    /// <summary>A copy of another material, with its own properties from then on.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name;
        // The tables are copied but the textures in them are shared by reference, and Version
        // starts again at 1 instead of following the source.
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        _textures = new Dictionary<string, Texture?>(source._textures, StringComparer.Ordinal);
        _renderQueue = source._renderQueue;
        _mainTextureScale = source._mainTextureScale;
        _mainTextureOffset = source._mainTextureOffset;
        Cull = source.Cull;
    }

    /// <summary>A material of the named shader (the standard lit one, with an error line, when it is missing).</summary>
    public static Material Create(string shaderName) => new(Shader.Find(shaderName) ?? Shader.Standard);

    /// <summary>An unlit material of one colour.</summary>
    public static Material UnlitColor(Color color) => new(Shader.Find(Shader.UnlitColorName)!) { Color = color };

    public int Version { get; private set; } = 1;

    public Shader Shader
    {
        get => _shader;
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Changed();
        }
    }

    /// <summary>Draw queue; the shader's unless set.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader.RenderQueue;
        set
        {
            // Assigning -1 goes back to the shader's queue. There is no equality test here, so
            // Version rises even when the value is the same.
            _renderQueue = value;
            Changed();
        }
    }

    /// <summary>
    /// Decided by the effective queue, so an override can move a material in or out of the
    /// transparent range without changing its shader.
    /// </summary>
    public bool IsTransparent => RenderQueue >= Engine.RenderQueue.FirstTransparent;

    /// <summary>Faces to hide; the shader's unless set.</summary>
    public CullMode? Cull { get; set; }

    public CullMode EffectiveCull => Cull ?? _shader.Cull;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => _mainTextureScale;
        set
        {
            _mainTextureScale = value;
            Changed();
        }
    }

    public Vector2 MainTextureOffset
    {
        get => _mainTextureOffset;
        set
        {
            _mainTextureOffset = value;
            Changed();
        }
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>
    /// A live view, not a snapshot: its values can be null or destroyed textures, which GetTexture
    /// would report as null.
    /// </summary>
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>
    /// The table itself, for engine code; writing through it bypasses Changed, so Version would not
    /// move.
    /// </summary>
    internal Dictionary<string, Texture?> TextureTable => _textures;

    internal Dictionary<string, float> FloatTable => _floats;

    internal Dictionary<string, Color> ColorTable => _colors;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value)
            return;
        _floats[name] = value;
        Changed();
    }

    /// <summary>
    /// Integers share the float table, so they are exact only up to 16777216: SetInt with 16777217
    /// reads back as 16777216. A fraction stored by SetFloat is cut toward zero, 2.9 giving 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetColor(string name, Color value)
    {
        if (_colors.TryGetValue(name, out var old) && old == value)
            return;
        _colors[name] = value;
        Changed();
    }

    public Texture? GetTexture(string name)
    {
        var t = _textures.TryGetValue(name, out var v) ? v : null;
        // A destroyed texture reads as null but its entry stays, so HasProperty still answers true
        // for the name.
        return t is null || t.IsDestroyed ? null : t;
    }

    public void SetTexture(string name, Texture? value)
    {
        // Compares with the raw stored reference rather than GetTexture's answer, so replacing a
        // destroyed texture with null still counts as a change. Storing null keeps the name in the
        // table.
        if (_textures.TryGetValue(name, out var old) && ReferenceEquals(old, value))
            return;
        _textures[name] = value;
        Changed();
    }

    private void Changed() => Version++;

    internal override void DestroyNow() => IsDestroyed = true;

    public override string ToString() => $"Material '{Name}' ({_shader.Name})";
}
