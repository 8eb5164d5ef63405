using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Kestrel;

/// <summary>
/// The level configuration of levels 1 to 10: the local resource "Config/levels_config", replaceable by the remote
/// value "levels_data". A remote value that does not parse or does not describe ten playable levels (each with one to
/// <see cref="LevelConfigInfo.MaxCarpetsNum"/> carpets of at most <see cref="CarpetConfigInfo.MaxObjectsNum"/> objects)
/// is refused with an error line; the configuration loaded before (or the local one, on the first load) stays in use.
/// </summary>
public static class ConfigLoader
{
    public const string LevelsDataRemoteConfigKey = "levels_data";
    public const string ResourcesPath = "Config/";
    public const string ConfigFileName = "levels_config.json";

    /// <summary>Levels 1 to this one come from the configuration; later ones are generated.</summary>
    public const int ControlledByConfigLevelsNum = 10;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        // Keys are the field names exactly; unknown keys are ignored; shapes may be numbers or names.
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // The loaded configuration belongs to a run: a fresh engine world loads it again from its own services.
    private static Loaded Run => EngineLoop.Current.GetOrCreate(static () => new Loaded());

    /// <summary>The configuration, loaded on the first call.</summary>
    public static LevelsConfig GetLevelsConfig() => Run.Config ?? LoadLevelData();

    /// <summary>First load: registers the local text as the remote default, then installs the remote value.</summary>
    public static LevelsConfig LoadLevelData()
    {
        var localPath = ResourcesPath + Path.GetFileNameWithoutExtension(ConfigFileName);
        var localText = Resources.Load<TextAsset>(localPath)?.Text;
        var remote = ServiceProvider.RemoteConfig;
        if (remote is null)
            Log.Error("ConfigLoader: no remote configuration service; using the local level configuration.");
        if (localText is not null)
            remote?.AddDefaultParameter(LevelsDataRemoteConfigKey, localText);
        Unsubscribe();
        if (remote is not null)
        {
            remote.FetchComplete += OnRemoteConfigUpdated;
            Run.Subscribed = remote;
        }

        DeserializeLevelData(remote is null ? localText : remote.GetParameter(LevelsDataRemoteConfigKey));
        if (Run.Config is null && localText is not null)
        {
            Log.Error($"ConfigLoader: falling back to the local level configuration \"{localPath}\".");
            DeserializeLevelData(localText);
        }
        if (Run.Config is null)
        {
            Log.Error("ConfigLoader: no usable level configuration; every level will be generated.");
            Run.Config = new LevelsConfig();
        }
        return Run.Config;
    }

    /// <summary>Parses the text and installs it; text that is not a valid configuration changes nothing.</summary>
    public static void DeserializeLevelData(string? levelsDataStr)
    {
        if (!TryParse(levelsDataStr, out var parsed))
            return;
        var run = Run;
        if (run.Config is not null)
            run.Config.Copy(parsed); // holders of the configuration see the new list from the next level on
        else
            run.Config = parsed;
    }

    /// <summary>Re-reads "levels_data" after a completed remote fetch.</summary>
    public static void OnRemoteConfigUpdated() => DeserializeLevelData(ServiceProvider.RemoteConfig?.GetParameter(LevelsDataRemoteConfigKey));

    /// <summary>Parses and validates a configuration text; logs and reports why it was refused.</summary>
    internal static bool TryParse(string? text, out LevelsConfig config)
    {
        config = new LevelsConfig();
        try
        {
            if (string.IsNullOrWhiteSpace(text))
                throw new FormatException("the level configuration text is empty");
            config = JsonSerializer.Deserialize<LevelsConfig>(text, JsonOptions)
                ?? throw new FormatException("the level configuration is null");
            var problem = Validate(config);
            if (problem is not null)
                throw new FormatException(problem);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"ConfigLoader: level configuration refused: {e.Message}");
            Log.Exception(e);
            CrashReporter.ReportNonFatal(e);
            config = new LevelsConfig();
            return false;
        }
    }

    /// <summary>Why a configuration cannot be played, or null when it can.</summary>
    internal static string? Validate(LevelsConfig config)
    {
        var levels = config.LevelsData;
        if (levels is null || levels.Length < ControlledByConfigLevelsNum)
            return $"\"LevelsData\" holds {levels?.Length ?? 0} levels, {ControlledByConfigLevelsNum} are needed";
        for (var i = 0; i < levels.Length; i++)
        {
            var carpets = levels[i]?.CarpetsInLevel;
            if (carpets is null || carpets.Length == 0)
                return $"level {i + 1} has no carpet";
            if (carpets.Length > LevelConfigInfo.MaxCarpetsNum)
                return $"level {i + 1} has {carpets.Length} carpets, at most {LevelConfigInfo.MaxCarpetsNum} fit";
            for (var c = 0; c < carpets.Length; c++)
            {
                var carpet = carpets[c];
                if (carpet is null)
                    return $"level {i + 1}, carpet {c} is null";
                if (!Enum.IsDefined(carpet.CarpetType))
                    return $"level {i + 1}, carpet {c} has unknown shape {(int)carpet.CarpetType}";
                if (HasNegativeCount(carpet))
                    return $"level {i + 1}, carpet {c} has a negative object count";
                var objects = ObjectsOn(carpet);
                if (objects > CarpetConfigInfo.MaxObjectsNum)
                    return $"level {i + 1}, carpet {c} has {objects} objects, at most {CarpetConfigInfo.MaxObjectsNum} fit";
            }
        }
        return null;
    }

    // Summed as long: counts near int.MaxValue must not wrap round to a small total.
    private static long ObjectsOn(CarpetConfigInfo c) =>
        (long)c.BallElementsCount + c.PlayCubeElementsCount + c.SkateboardElementsCount + c.PillowElementsCount + c.StoolElementsCount
        + c.WineElementsCount + c.CardboardElementsCount + c.StoolWithWineElementsCount + c.StoolWithCardboardElementsCount
        + c.SkateboardWithWineElementsCount + c.SkateboardWithCardboardElementsCount;

    private static bool HasNegativeCount(CarpetConfigInfo c) =>
        c.BallElementsCount < 0 || c.PlayCubeElementsCount < 0 || c.SkateboardElementsCount < 0 || c.PillowElementsCount < 0
        || c.StoolElementsCount < 0 || c.WineElementsCount < 0 || c.CardboardElementsCount < 0 || c.StoolWithWineElementsCount < 0
        || c.StoolWithCardboardElementsCount < 0 || c.SkateboardWithWineElementsCount < 0 || c.SkateboardWithCardboardElementsCount < 0;

    /// <summary>Forgets the loaded configuration within the same world (a restart in tests).</summary>
    internal static void ResetForNewRun()
    {
        Unsubscribe();
        Run.Config = null;
    }

    private static void Unsubscribe()
    {
        var run = Run;
        if (run.Subscribed is not null)
            run.Subscribed.FetchComplete -= OnRemoteConfigUpdated;
        run.Subscribed = null;
    }

    private sealed class Loaded
    {
        public LevelsConfig? Config;
        public BaseRemoteConfigProvider? Subscribed;
    }
}
