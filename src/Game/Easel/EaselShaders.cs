using Engine;

/// <summary>
/// The easel's shaders, registered by name: the brush that erases the scratch mask where it is drawn, the blot that
/// shows only where its mask is still white, and the picture mask that draws no colour while painting.
/// </summary>
public static class EaselShaders
{
    public const string ScratchGameBrush = "Vardle/ScratchGame/ScratchGameBrush";
    public const string SpriteMaskColorOff = "Vardle/ScratchGame/SpriteMaskColorOff";
    public const string ScratchBlot = "Vardle/ScratchGame/ScratchBlot";

    /// <summary>The blot material's texture property that holds the scratch mask.</summary>
    public const string MaskTextureProperty = "_MaskTex";

    private const string BlotFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _MaskTex;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            // The mask is white where the blot is intact and clear where it was scratched away.
            finalColor = vec4(c.rgb, c.a * texture(_MaskTex, fragTexCoord).a);
        }
        """;

    private const string ColorOffFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    private static readonly object _lock = new();

    // The shader registry is the process's, so the shaders are registered once for every world.
    private static bool _registered;

    /// <summary>Registers the shaders once; later calls do nothing.</summary>
    public static void EnsureRegistered()
    {
        lock (_lock)
        {
            if (_registered)
                return;
            Shader.Register(new Shader(ScratchGameBrush) { StampKernel = MaskEraseKernel.Instance, Cull = CullMode.Off });
            Shader.Register(new Shader(SpriteMaskColorOff, ShaderLighting.Unlit, RenderQueue.Transparent) { FragmentSource = ColorOffFragment, Cull = CullMode.Off });
            Shader.Register(new Shader(ScratchBlot, ShaderLighting.Unlit, RenderQueue.Transparent) { FragmentSource = BlotFragment, Cull = CullMode.Off });
            _registered = true;
        }
    }
}
