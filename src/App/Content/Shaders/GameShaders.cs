using Engine;

namespace App.Content.Shaders;

/// <summary>
/// The game's shaders, registered by name at start: the cleaning-marks merge, the carpet cloth (with its white
/// flash), the carpet silhouette, the dirt and stain overlays, and a lit cut-out for fringes and leaves. The
/// fragment programs draw in the window; the merge's per-texel kernel runs on the CPU for copies.
/// </summary>
internal static class GameShaders
{
    public const string MixColors = DirtRenderTextureHelper.MergeShaderName;
    public const string Carpet = "Fibrelux/Carpet";
    public const string CarpetSilhouette = "Fibrelux/CarpetSilhouette";
    public const string DirtPlane = "Fibrelux/DirtPlane";
    public const string StainsPlane = "Fibrelux/StainsPlane";
    public const string LitCutout = "Fibrelux/LitCutout";
    public const string SoftLit = "Fibrelux/SoftLit";
    public const string Glass = "Fibrelux/Glass";
    public const string Shadow = "Fibrelux/BlobShadow";

    /// <summary>Float property of the soft lit and glass shaders: strength of the highlight (0 matte, 1 glossy).</summary>
    public const string GlossProperty = "_Gloss";

    /// <summary>Float property of the soft lit shader: 1 takes each vertex's gloss from its colour's alpha (merged parts).</summary>
    public const string VertexGlossProperty = "_VertexGloss";

    /// <summary>The dirt plane's tiled dust picture.</summary>
    public const string DirtPatternProperty = "_DirtPattern";

    /// <summary>Queues of the overlays: stains under dirt, both before other transparent things (dirt items, dust).</summary>
    public const int StainsQueue = RenderQueue.Transparent - 20;
    public const int DirtQueue = RenderQueue.Transparent - 10;

    // carpetAt: no rug (the fragment is discarded) where the mask's blue is 0.65 or more.
    private static readonly ShaderCoverage _onTheRug = new(DirtRenderTextureHelper.PrepareTextureProperty, 2, 0f, 0.65f);

    // No stain (the fragment is discarded) where the stains' alpha is below 0.004.
    private static readonly ShaderCoverage _onAStain = new(DirtRenderTextureHelper.DirtTextureProperty, 3, 0.004f, 1f);

    public static void RegisterAll()
    {
        Shader.Register(new Shader(MixColors) { BlitKernel = new MaxBlitKernel(DirtRenderTextureHelper.BufferFrameProperty) });
        Shader.Register(new Shader(Carpet, ShaderLighting.Lit) { FragmentSource = CarpetFragment, WritesOpaqueAlpha = true });
        Shader.Register(new Shader(CarpetSilhouette));
        // The planes cover the play area but draw only on the rug and on the stains: the window shades just there.
        Shader.Register(new Shader(DirtPlane, ShaderLighting.Unlit, DirtQueue) { FragmentSource = DirtFragment, Coverage = _onTheRug });
        Shader.Register(new Shader(StainsPlane, ShaderLighting.Unlit, StainsQueue) { FragmentSource = StainsFragment, Coverage = _onAStain });
        Shader.Register(new Shader(LitCutout, ShaderLighting.Lit, RenderQueue.AlphaTest) { FragmentSource = CutoutFragment, Cull = CullMode.Off, WritesOpaqueAlpha = true });
        Shader.Register(new Shader(SoftLit, ShaderLighting.Lit) { FragmentSource = SoftLitFragment, WritesOpaqueAlpha = true });
        Shader.Register(new Shader(Glass, ShaderLighting.Lit, RenderQueue.Transparent) { FragmentSource = GlassFragment });
        Shader.Register(new Shader(Shadow, ShaderLighting.Unlit, RenderQueue.Transparent - 5) { Cull = CullMode.Off });
    }

    // Wrapped diffuse: light reaches a little past the terminator, as on cloth and soft plastic, so nothing goes
    // black on the side away from the sun.
    private const string WrapLight = """
        vec3 wrapLight(vec3 albedo, vec3 n)
        {
            float ndl = dot(normalize(n), -lightDir);
            float wrapped = clamp((ndl + 0.4) / 1.4, 0.0, 1.0);
            return albedo * (ambient.rgb + lightColor.rgb * wrapped);
        }
        """;

    private const string CarpetFragment = Shader.LitFragmentInputs + """
        uniform float _FadeToWhite;
        uniform float _ShineSweep;
        out vec4 finalColor;
        """ + WrapLight + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 lit = wrapLight(base.rgb, fragNormal);
            // A soft diagonal band of warm light crossing the carpet once (off at 0 and at 1).
            float along = (fragTexCoord.x + fragTexCoord.y) * 0.5;
            float band = 1.0 - smoothstep(0.0, 0.12, abs(along - mix(-0.2, 1.2, _ShineSweep)));
            lit += vec3(1.0, 0.96, 0.86) * band * 0.45;
            finalColor = vec4(mix(lit, vec3(1.0), clamp(_FadeToWhite, 0.0, 1.0)), 1.0);
        }
        """;

    // The game camera looks down on the play area from above and behind: a fixed view direction is close enough
    // everywhere on screen for highlights and rims.
    private const string Gloss = """
        const vec3 viewDir = vec3(0.0, 0.861, -0.509);

        vec3 glossy(vec3 lit, vec3 n, float gloss)
        {
            n = normalize(n);
            vec3 h = normalize(-lightDir + viewDir);
            float specular = pow(max(dot(n, h), 0.0), 48.0) * gloss;
            float rim = pow(1.0 - clamp(dot(n, viewDir), 0.0, 1.0), 3.0) * 0.22;
            return lit + lightColor.rgb * specular + vec3(rim);
        }
        """;

    private const string SoftLitFragment = Shader.LitFragmentInputs + """
        uniform float _Gloss;
        uniform float _VertexGloss;
        out vec4 finalColor;
        """ + WrapLight + Gloss + """
        void main()
        {
            vec4 tint = _VertexGloss > 0.5 ? vec4(fragColor.rgb, 1.0) : fragColor;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * tint;
            float gloss = _VertexGloss > 0.5 ? fragColor.a : _Gloss;
            finalColor = vec4(glossy(wrapLight(base.rgb, fragNormal), fragNormal, gloss), 1.0);
        }
        """;

    private const string GlassFragment = Shader.LitFragmentInputs + """
        uniform float _Gloss;
        out vec4 finalColor;
        """ + WrapLight + Gloss + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float edge = pow(1.0 - clamp(abs(dot(n, viewDir)), 0.0, 1.0), 2.0);
            vec3 lit = glossy(wrapLight(base.rgb, n), n, _Gloss);
            finalColor = vec4(lit, clamp(base.a + edge * 0.45, 0.0, 1.0));
        }
        """;

    private const string CutoutFragment = Shader.LitFragmentInputs + """
        out vec4 finalColor;
        """ + WrapLight + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (base.a < 0.5) discard;
            finalColor = vec4(wrapLight(base.rgb, gl_FrontFacing ? fragNormal : -fragNormal), 1.0);
        }
        """;

    // Cleaned where the marks' green is high; two taps either side of the middle soften the edge of a cleaned
    // path. Only texels near an edge need them: deep in the dirt or in a cleaned path one tap says it all.
    private const string Cleaned = """
        float cleanedAt(vec2 uv)
        {
            float c = texture(_MainTex, uv).g;
            if (c < 0.002 || c > 0.998)
            {
                vec2 px = vec2(1.5 / 512.0);
                float d = texture(_MainTex, uv + px).g + texture(_MainTex, uv - px).g;
                if (abs(d - 2.0 * c) < 0.004)
                    return c > 0.5 ? 1.0 : 0.0;
                c = (c * 2.0 + d) * 0.25;
            }
            return smoothstep(0.3, 0.7, c);
        }

        float carpetAt(vec2 uv)
        {
            return 1.0 - smoothstep(0.35, 0.65, texture(_PrepareTex, uv).b);
        }
        """;

    // The dust's edge along a cleaned path: the marks are read through a wobble taken from the dust picture's own
    // grain and blurred a little, so the edge is soft and ragged instead of ruler-straight. Only the picture
    // changes: what counts as cleaned is still the marks' texel, read by the counting as before.
    private const string RaggedEdge = """
        float raggedCleanedAt(vec2 uv, vec4 coarse, vec4 fine)
        {
            vec2 px = vec2(1.0 / 512.0);
            float c = texture(_MainTex, uv).g;
            float around = texture(_MainTex, uv + vec2(px.x, 0.0) * 10.0).g + texture(_MainTex, uv - vec2(px.x, 0.0) * 10.0).g
                + texture(_MainTex, uv + vec2(0.0, px.y) * 10.0).g + texture(_MainTex, uv - vec2(0.0, px.y) * 10.0).g;
            if ((c < 0.002 || c > 0.998) && abs(around - 4.0 * c) < 0.008)
                return c > 0.5 ? 1.0 : 0.0;
            // Clumps of dust reach a few texels into the path, fine fibres less.
            vec2 wobble = (vec2(coarse.a, fine.a) - 0.75) * px * 26.0 + (vec2(fine.r, coarse.g) - 0.45) * px * 6.0;
            vec2 q = uv + wobble;
            float m = texture(_MainTex, q).g * 2.0
                + texture(_MainTex, q + vec2(px.x, 0.0) * 2.5).g + texture(_MainTex, q - vec2(px.x, 0.0) * 2.5).g
                + texture(_MainTex, q + vec2(0.0, px.y) * 2.5).g + texture(_MainTex, q - vec2(0.0, px.y) * 2.5).g;
            return smoothstep(0.25, 0.75, m / 6.0);
        }
        """;

    private const string DirtFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _PrepareTex;
        uniform sampler2D _DirtPattern;
        uniform sampler2D _DirtTexture;
        uniform float _Alpha;
        out vec4 finalColor;
        """ + Cleaned + RaggedEdge + """
        void main()
        {
            vec2 uv = fragTexCoord;
            // Off the carpet there is nothing to draw: one look at the mask and the fragment is gone.
            float carpet = carpetAt(uv);
            if (carpet < 0.004)
                discard;
            vec4 dirt = texture(_DirtPattern, uv * 3.0);
            float a = dirt.a * carpet * clamp(_Alpha * 2.0, 0.0, 1.0);
            if (a < 0.004)
                discard;
            a *= 1.0 - raggedCleanedAt(uv, dirt, texture(_DirtPattern, uv * 7.0 + vec2(0.37, 0.61)));
            // A stain under the dust shows through it: the dust lies thinner there and takes on the stain's colour.
            vec4 stain = texture(_DirtTexture, uv);
            vec3 rgb = mix(dirt.rgb, stain.rgb, 0.4 * stain.a);
            finalColor = vec4(rgb, a * (1.0 - 0.45 * stain.a));
        }
        """;

    private const string StainsFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _PrepareTex;
        uniform sampler2D _DirtTexture;
        uniform float _Erase;
        out vec4 finalColor;
        """ + Cleaned + """
        void main()
        {
            vec2 uv = fragTexCoord;
            // Most of the plane holds no stain: one look at the stains and the fragment is gone.
            vec4 stain = texture(_DirtTexture, uv);
            if (stain.a < 0.004)
                discard;
            float a = stain.a * carpetAt(uv);
            if (_Erase > 0.0)
                a *= 1.0 - cleanedAt(uv) * clamp(_Erase, 0.0, 1.0);
            finalColor = vec4(stain.rgb, a);
        }
        """;
}
