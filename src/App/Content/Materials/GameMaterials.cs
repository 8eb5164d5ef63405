using App.Content.Shaders;
using Engine;

namespace App.Content.Materials;

/// <summary>The few material kinds the generated models use, by colour.</summary>
internal static class GameMaterials
{
    /// <summary>Soft lit plastic, wood or cloth; <paramref name="gloss"/> 0 is matte, 1 shiny.</summary>
    public static Material Soft(Color colour, float gloss = 0.3f, string name = "Soft")
    {
        var m = new Material(Shader.Find(GameShaders.SoftLit)!) { Color = colour, Name = name };
        m.SetFloat(GameShaders.GlossProperty, gloss);
        return m;
    }

    /// <summary>Soft lit with a picture.</summary>
    public static Material Textured(Texture texture, float gloss = 0.2f, string name = "Textured")
    {
        var m = Soft(Color.White, gloss, name);
        m.MainTexture = texture;
        return m;
    }

    /// <summary>Clear plastic or glass: see-through in the middle, brighter at the rim.</summary>
    public static Material Glass(Color colour, float gloss = 1f, string name = "Glass")
    {
        var m = new Material(Shader.Find(GameShaders.Glass)!) { Color = colour, Name = name };
        m.SetFloat(GameShaders.GlossProperty, gloss);
        return m;
    }

    /// <summary>A light that glows: not shaded.</summary>
    public static Material Glow(Color colour, string name = "Glow") => new(Shader.Find(Shader.UnlitColorName)!) { Color = colour, Name = name };
}
