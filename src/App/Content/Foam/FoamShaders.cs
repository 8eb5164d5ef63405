using Engine;

namespace App.Content.Foam;

/// <summary>
/// The window's programs for foam. Bubbles are drawn analytically on their camera-facing quads, so a bubble of a few
/// pixels stays round and smooth without mip maps: a sphere lit by the key light with soft wrap, a cool shade on the
/// far side, a bright thin rim and a small highlight, slightly see-through in the middle like a soap film. Bubbles
/// low in a heap are shaded as tucked in under the others. Pops are thin rings that widen and fade.
/// </summary>
internal static class FoamShaders
{
    public const string BubbleName = "Foam/Bubble";
    public const string PopRingName = "Foam/PopRing";

    /// <summary>Material property: the height of the surface foam rests on (world units).</summary>
    public const string FloorProperty = "_FoamFloor";

    /// <summary>Material property: how far above the floor a bubble is fully lit.</summary>
    public const string DepthProperty = "_FoamDepth";

    private const string BubbleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 lightColor;
        uniform vec4 ambient;
        uniform float _FoamFloor;
        uniform float _FoamDepth;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r = length(p);
            float aa = max(fwidth(r) * 1.2, 0.02);
            float coverage = 1.0 - smoothstep(1.0 - aa, 1.0, r);
            if (coverage <= 0.0)
                discard;
            // The quad faces the camera: its screen axes in the world come from the position's derivatives.
            vec3 toEye = normalize(fragNormal);
            vec3 right = normalize(dFdx(fragPosition));
            vec3 up = normalize(dFdy(fragPosition));
            float z = sqrt(max(0.0, 1.0 - r * r));
            vec3 n = normalize(right * p.x + up * p.y + toEye * z);
            vec3 l = normalize(-lightDir);
            float wrap = clamp((dot(n, l) + 0.6) / 1.6, 0.0, 1.0);
            float tuck = mix(0.74, 1.0, smoothstep(_FoamFloor, _FoamFloor + max(_FoamDepth, 0.01), fragPosition.y));
            vec3 base = fragColor.rgb * colDiffuse.rgb;
            vec3 lit = base * (ambient.rgb * 1.15 + lightColor.rgb * wrap * 0.75);
            lit = mix(lit * vec3(0.84, 0.89, 0.97), lit, smoothstep(0.0, 0.7, wrap)) * tuck;
            float rim = smoothstep(0.62, 0.97, r);
            float specular = pow(max(dot(n, normalize(l + toEye)), 0.0), 36.0);
            lit += vec3(0.10, 0.11, 0.12) * rim + vec3(1.0, 0.99, 0.96) * specular * 0.55;
            // A faint rainbow sheen on the film, strongest on the rim.
            vec3 sheen = 0.5 + 0.5 * cos(6.2831 * (r * 1.3 + vec3(0.0, 0.33, 0.67)));
            lit = mix(lit, lit * (0.9 + 0.2 * sheen), rim * 0.35);
            float alpha = mix(0.80, 0.97, rim) * coverage * fragColor.a * colDiffuse.a;
            finalColor = vec4(min(lit, vec3(1.0)), alpha);
        }
        """;

    private const string PopRingFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r = length(p);
            float aa = max(fwidth(r) * 1.2, 0.03);
            float ring = smoothstep(0.70 - aa, 0.78, r) * (1.0 - smoothstep(0.92, 0.92 + aa, r));
            if (ring <= 0.0)
                discard;
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, ring * fragColor.a * colDiffuse.a);
        }
        """;

    /// <summary>Adds the foam shaders to the shader registry; registering again replaces them.</summary>
    public static void Register()
    {
        Shader.Register(new Shader(BubbleName, ShaderLighting.Lit, RenderQueue.Transparent) { Cull = CullMode.Off, FragmentSource = BubbleFragment });
        Shader.Register(new Shader(PopRingName, ShaderLighting.Unlit, RenderQueue.Transparent) { Cull = CullMode.Off, FragmentSource = PopRingFragment });
    }
}
