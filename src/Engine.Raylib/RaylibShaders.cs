/*
 * Turns engine shaders into GPU programs and caches them by shader reference, so a draw that asks
 * For compiles only the first time a shader is seen. A shader with its own GLSL fragment goes
 * through Compile; one without, or whose fragment fails, shares a lit or an unlit program built on
 * first need. Each is linked with the same vertex source, so a fragment must take its inputs under
 * the names declared there. Program then holds the uniform locations the renderer writes through
 * on each draw. Compiling and disposing call raylib, so both need its window and GL context to be
 * open.
 */
using Raylib_cs;
using EngineShader = Engine.Shader;
using RlShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>Compiled GPU programs for engine shaders: the built-in lit and unlit ones and the game's GLSL fragments.</summary>
internal sealed class RaylibShaders : IDisposable
{
    /// <summary>
    /// _MainTex_ST carries scale in xy and offset in zw: with (2, 2, 0.5, 0), uv (0.25, 1) becomes
    /// (1, 2). The normal goes in with w = 0 so that no translation reaches it.
    /// </summary>
    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus: light (0, -1, 0) on normal (0, 1, 0)
    /// gives diffuse 1, while a face turned sideways or away gets 0 and shows ambient only. The
    /// normal is normalized again because interpolation across a triangle shortens it. Light leaves
    /// alpha alone.
    /// </summary>
    private const string LitFragment = EngineShader.LitFragmentInputs + """
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(baseColor.rgb * (ambient.rgb + lightColor.rgb * diffuse), baseColor.a);
        }
        """;

    /// <summary>
    /// Several keys may hold the same Program, since shaders on a built-in one share it; Dispose
    /// has to allow for that.
    /// </summary>
    private readonly Dictionary<EngineShader, Program> _programs = new(ReferenceEqualityComparer.Instance);
    private Program? _unlit;
    private Program? _lit;

    /// <summary>The program for an engine shader; a broken custom program falls back to the built-in one (logged once).</summary>
    public Program For(EngineShader shader)
    {
        if (_programs.TryGetValue(shader, out var program))
            return program;
        if (shader.FragmentSource is { } source)
        {
            program = Compile(source, shader.Lighting == ShaderLighting.Lit, MaterialUniforms.Parse(source));
            if (program is null)
            {
                Log.Error($"RaylibShaders: the fragment program of shader \"{shader.Name}\" did not compile; drawing it with the built-in one.");
                // The fallback keeps the shader's lighting but reads none of its material
                // properties.
                program = BuiltIn(shader.Lighting);
            }
        }
        else
        {
            program = BuiltIn(shader.Lighting);
        }
        // Storing the fallback too keeps a broken fragment from being compiled and logged again on
        // each draw.
        _programs[shader] = program;
        return program;
    }

    /// <summary>
    /// Nothing is left to fall back on here, so a failure throws; the field then stays null and a
    /// later call compiles again.
    /// </summary>
    private Program BuiltIn(ShaderLighting lighting) => lighting == ShaderLighting.Lit
        ? _lit ??= Compile(LitFragment, true, MaterialUniforms.None) ?? throw new InvalidOperationException("The built-in lit shader did not compile.")
        : _unlit ??= Compile(UnlitFragment, false, MaterialUniforms.None) ?? throw new InvalidOperationException("The built-in unlit shader did not compile.");

    private static Program? Compile(string fragment, bool lit, MaterialUniforms uniforms)
    {
        using var phase = StartupTimeline.Measure("shader compiles");
        var shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
        // On a failed compile raylib hands back its own default shader, which passes the validity
        // check, so the id is compared as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            return null;
        LiveGpuResources.Loaded(GpuResourceKind.Shader, 0);
        return new Program(shader, lit, uniforms);
    }

    public void Dispose()
    {
        // Unloads by GL id: two shaders sharing the unlit program, plus the _unlit field, give
        // three entries but one unload.
        var unloaded = new HashSet<uint>();
        foreach (var p in _programs.Values.Append(_lit).Append(_unlit))
        {
            if (p is not null && unloaded.Add(p.Shader.Id))
            {
                Raylib.UnloadShader(p.Shader);
                LiveGpuResources.Unloaded(GpuResourceKind.Shader, 0);
            }
        }
        _programs.Clear();
        _lit = _unlit = null;
    }

    /// <summary>A compiled program with its uniform locations looked up once, and the material properties it reads.</summary>
    internal sealed unsafe class Program
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        /// <summary>
        /// Shader must be set before the first Location call, which reads it.
        /// </summary>
        public Program(RlShader shader, bool lit, MaterialUniforms uniforms)
        {
            Shader = shader;
            Lit = lit;
            Uniforms = uniforms;
            MainTexST = Location("_MainTex_ST");
            LightDir = Location("lightDir");
            LightColor = Location("lightColor");
            Ambient = Location("ambient");
            // The main texture goes to "_MainTex" where the program names it so, else to texture0 (map slot 0).
            var mainTex = Location(Material.MainTextureProperty);
            MainTexture = mainTex >= 0 ? mainTex : Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            UniformLocations = new int[uniforms.Count];
            for (var i = 0; i < uniforms.Count; i++)
                UniformLocations[i] = Location(uniforms[i].Name);
        }

        /// <summary>The material properties the program reads; <see cref="UniformLocations"/> holds their locations.</summary>
        public MaterialUniforms Uniforms { get; }

        /// <summary>Location of each of <see cref="Uniforms"/>; -1 where the compiler left one out as unused.</summary>
        public int[] UniformLocations { get; }

        public RlShader Shader { get; }

        public bool Lit { get; }

        public int MainTexST { get; }

        public int LightDir { get; }

        public int LightColor { get; }

        public int Ambient { get; }

        /// <summary>Location of the sampler that map slot 0 (the main texture) feeds.</summary>
        public int MainTexture { get; }

        /// <summary>
        /// A missing name gives -1, which is cached like any other result.
        /// </summary>
        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var loc))
            {
                loc = Raylib.GetShaderLocation(Shader, name);
                _locations[name] = loc;
            }
            return loc;
        }
    }
}
