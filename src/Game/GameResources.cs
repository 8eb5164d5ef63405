using System.Reflection;
using Engine;

/// <summary>Registers the game's shipped data files as resources; the application calls this once at start.</summary>
public static class GameResources
{
    /// <summary>The level configuration shipped inside the game assembly.</summary>
    public const string LevelsConfigPath = "Config/levels_config";

    public static void RegisterAll()
    {
        Resources.Register(LevelsConfigPath, () => new TextAsset("levels_config", ReadEmbedded(LevelsConfigPath + ".json")));
        // One table of UI texts per language the game speaks.
        foreach (var (language, _, _) in Kestrel.Languages.Offered)
        {
            var path = Kestrel.UiTexts.ResourceFolder + language;
            Resources.Register(path, () => new TextAsset(language.ToString(), ReadEmbedded(path + ".json")));
        }
    }

    /// <summary>The text of a file embedded under its resource path (with extension).</summary>
    internal static string ReadEmbedded(string logicalName)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(logicalName)
            ?? throw new FileNotFoundException($"GameResources: \"{logicalName}\" is not embedded in the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
