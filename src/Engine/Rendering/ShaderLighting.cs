namespace Engine;

/// <summary>How the window's drawer lights a shader's surfaces.</summary>
public enum ShaderLighting
{
    /// <summary>Colour × texture × vertex colour.</summary>
    Unlit = 0,

    /// <summary>As unlit, then the directional light and the ambient light of <see cref="RenderSettings"/>.</summary>
    Lit = 1,
}
