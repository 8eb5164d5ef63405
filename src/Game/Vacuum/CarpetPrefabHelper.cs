using Engine;

/// <summary>The resource paths of the carpet templates by shape, and their instantiation.</summary>
public static class CarpetPrefabHelper
{
    public const string CircleCarpetPrefabPath = "Carpets/CarpetRound";
    public const string SquareCarpetPrefabPath = "Carpets/CarpetSquare";
    public const string RectCarpetPrefabPath = "Carpets/CarpetRect";
    public const string OvalCarpetPrefabPath = "Carpets/CarpetOval";

    /// <summary>The template path of a shape, or null for a shape without one.</summary>
    public static string? PathOf(CarpetConfigInfo.CarpetShape shape) => shape switch
    {
        CarpetConfigInfo.CarpetShape.Circle => CircleCarpetPrefabPath,
        CarpetConfigInfo.CarpetShape.Square => SquareCarpetPrefabPath,
        CarpetConfigInfo.CarpetShape.Rectangular => RectCarpetPrefabPath,
        CarpetConfigInfo.CarpetShape.Oval => OvalCarpetPrefabPath,
        _ => null,
    };

    /// <summary>
    /// Loads the shape's template and instantiates it at the template's own position (callers move it); null, with
    /// an error line, for a shape without a template or a template without a <see cref="Carpet"/>.
    /// </summary>
    public static Carpet? InstantiateCarpetObject(CarpetConfigInfo.CarpetShape carpetShape)
    {
        var path = PathOf(carpetShape);
        if (path is null)
        {
            Log.Error($"CarpetPrefabHelper: no carpet template for shape {(int)carpetShape}.");
            return null;
        }
        var template = Resources.Load<Prefab>(path);
        if (template is null)
            return null;
        var carpet = template.Instantiate().GetComponent<Carpet>();
        if (carpet is null)
            Log.Error($"CarpetPrefabHelper: the template \"{path}\" has no Carpet component.");
        return carpet;
    }
}
