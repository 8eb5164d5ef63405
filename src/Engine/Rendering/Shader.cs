namespace Engine;

/// <summary>
/// A named shader. The window draws surfaces with it (built-in lit or unlit lighting, or the GLSL fragment program in
/// <see cref="FragmentSource"/>, which receives the material's properties as uniforms of the same names); the CPU
/// runs its <see cref="BlitKernel"/> for full-screen copies. Shaders are found by name through a registry that holds
/// the built-in ones and any the game registers.
/// </summary>
public sealed class Shader
{
    public const string StandardName = "Standard";
    public const string UnlitColorName = "Unlit/Color";
    public const string UnlitTextureName = "Unlit/Texture";
    public const string UnlitTransparentName = "Unlit/Transparent";
    public const string SpritesDefaultName = "Sprites/Default";
    public const string BlitCopyName = "Hidden/BlitCopy";

    private static readonly Dictionary<string, Shader> _registry = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    public Shader(string name, ShaderLighting lighting = ShaderLighting.Unlit, int renderQueue = Engine.RenderQueue.Geometry)
    {
        Name = name;
        Lighting = lighting;
        RenderQueue = renderQueue;
    }

    public string Name { get; }

    public ShaderLighting Lighting { get; }

    /// <summary>Default draw queue of materials using this shader.</summary>
    public int RenderQueue { get; }

    public CullMode Cull { get; init; } = CullMode.Back;

    /// <summary>
    /// Optional GLSL 330 fragment program for the window. Inputs: <c>fragTexCoord</c>, <c>fragColor</c>,
    /// <c>fragNormal</c> (world), <c>fragPosition</c> (world); uniforms <c>colDiffuse</c> and <c>texture0</c>
    /// (the material colour and main texture) plus one uniform per material property of the same name
    /// (float, vec4 colour, sampler2D texture). Output <c>finalColor</c>.
    /// </summary>
    public string? FragmentSource { get; init; }

    /// <summary>
    /// True when <see cref="FragmentSource"/> writes alpha 1 wherever it draws, so an opaque draw with it looks the
    /// same whatever was drawn under it: the window may draw it after opaque draws that come later in the order.
    /// </summary>
    public bool WritesOpaqueAlpha { get; init; }

    /// <summary>Where the program can change pixels, for programs that draw on a small part of their surface; null for anywhere.</summary>
    public ShaderCoverage? Coverage { get; init; }

    /// <summary>
    /// The head of a lit <see cref="FragmentSource"/>: the version line, the varyings, the material's texture and
    /// colour, and the sun (<c>lightDir</c>, <c>lightColor</c>, <c>ambient</c>) the window sets for lit shaders.
    /// </summary>
    public const string LitFragmentInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;

        """;

    /// <summary>The per-texel function used by <see cref="Graphics.Blit(Texture, RenderTexture, Material)"/>; a plain copy when null.</summary>
    public IBlitKernel? BlitKernel { get; init; }

    /// <summary>How <see cref="Graphics.DrawTexture(RenderTexture, RectInt, Texture, Material?)"/> blends with this shader; "over" blending when null.</summary>
    public IStampKernel? StampKernel { get; init; }

    /// <summary>Finds a shader by name (built-in or registered); null with an error line when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (_lock)
        {
            EnsureBuiltIns();
            if (_registry.TryGetValue(name, out var shader))
                return shader;
        }
        Log.Error($"Shader.Find: no shader named \"{name}\".");
        return null;
    }

    /// <summary>Adds or replaces a shader under its name.</summary>
    public static Shader Register(Shader shader)
    {
        lock (_lock)
        {
            EnsureBuiltIns();
            _registry[shader.Name] = shader;
        }
        return shader;
    }

    public static bool Exists(string name)
    {
        lock (_lock)
        {
            EnsureBuiltIns();
            return _registry.ContainsKey(name);
        }
    }

    internal static Shader Standard => Find(StandardName)!;

    private static void EnsureBuiltIns()
    {
        if (_registry.Count > 0)
            return;
        Add(new Shader(StandardName, ShaderLighting.Lit));
        Add(new Shader(UnlitColorName));
        Add(new Shader(UnlitTextureName));
        Add(new Shader(UnlitTransparentName, ShaderLighting.Unlit, Engine.RenderQueue.Transparent));
        Add(new Shader(SpritesDefaultName, ShaderLighting.Unlit, Engine.RenderQueue.Transparent) { Cull = CullMode.Off });
        Add(new Shader(BlitCopyName) { BlitKernel = CopyBlitKernel.Instance });
    }

    private static void Add(Shader shader) => _registry[shader.Name] = shader;

    public override string ToString() => $"Shader '{Name}'";
}
