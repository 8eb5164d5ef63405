using App.Content.Carpets;
using App.Content.Objects;
using App.Content.Shaders;
using App.Content.Skins;
using App.Content.Stains;

namespace App.Content;

/// <summary>Registers the vacuum stage's generated content: shaders, carpets, stain sets, cleaner skins, objects.</summary>
public static class VacuumContent
{
    public static void RegisterAll()
    {
        GameShaders.RegisterAll();
        CarpetTemplates.RegisterAll();
        StainTextures.RegisterAll();
        SkinTemplates.RegisterAll();
        ObjectTemplates.RegisterAll();
    }
}
