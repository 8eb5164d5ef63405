using Engine;

namespace Kestrel.Localization;

/// <summary>
/// Sounds from the game's resources: every clip under "Sounds/" is neutral, except the language folders under
/// "Sounds/MultiLanguage/", of which only the loaded language's is read.
/// </summary>
public sealed class LocalizationResources : LocalizationStorage
{
    public const string MultilanguagePath = "Sounds/MultiLanguage/";
    public const string NonlanguagePath = "Sounds/";

    public LocalizationResources()
    {
        // The language folders sit inside the neutral one; they are kept out so a language clip is never also neutral.
        foreach (var clip in LoadClips(NonlanguagePath, except: MultilanguagePath))
            AddSound(clip, NonlanguageSounds);
    }

    public override void InitLanguage() => InitLanguageSounds(Languages.DetectLanguage(true));

    public override void InitLanguage(Languages.Language requiredLang)
    {
        if (IsLanguageReady() && requiredLang == GetLoadedLang())
            return;
        if (Languages.IsAvailable(requiredLang))
        {
            InitLanguageSounds(requiredLang);
            return;
        }
        Log.Error(LogPrefix + "Language are not available for project " + requiredLang);
    }

    public void InitLanguageSounds(Languages.Language requiredLang)
    {
        LanguageSounds.Clear();
        var clips = LoadClips(MultilanguagePath + requiredLang + "/", except: null);
        if (AudioModuleUtils.DevelopmentBuild)
            Log.Info(LogPrefix + "Initialization localization resources for " + requiredLang);
        foreach (var clip in clips)
            AddSound(clip, LanguageSounds);
        SetReadyLanguage(requiredLang);
    }

    private static List<AudioClip> LoadClips(string folder, string? except)
    {
        var clips = new List<AudioClip>();
        foreach (var path in Resources.ListPaths(folder))
        {
            var full = path + "/";
            if (!full.StartsWith(folder, StringComparison.Ordinal) || (except is not null && full.StartsWith(except, StringComparison.Ordinal)))
                continue;
            if (Resources.TryLoad<AudioClip>(path) is { } clip)
                clips.Add(clip);
        }
        return clips;
    }
}
