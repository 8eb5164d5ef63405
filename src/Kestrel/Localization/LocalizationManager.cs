using Engine;
using Kestrel.Localization;

namespace Kestrel;

/// <summary>Finds sounds by name: first among the loaded language's, then among the neutral ones, ignoring case.</summary>
public static class LocalizationManager
{
    public const string LogPrefix = "LocalizationManager: ";

    /// <summary>The registry, set by <see cref="Initialize"/>.</summary>
    public static LocalizationStorage? Storage { get; private set; }

    public static event Action<Languages.Language>? OnLanguageLoaded
    {
        add => LocalizationStorage.OnLanguageLoaded += value;
        remove => LocalizationStorage.OnLanguageLoaded -= value;
    }

    /// <summary>Builds the registry from the game's resources and loads the stored (or default) language.</summary>
    public static void StaticAwake() => Initialize(new LocalizationResources(), Languages.Language.None);

    public static void Initialize(LocalizationStorage storageHandler, Languages.Language target)
    {
        Storage = storageHandler;
        if (target != Languages.Language.None)
            Storage.InitLanguage(target);
        else
            Storage.InitLanguage();
    }

    public static void SetLanguage(Languages.Language lang)
    {
        if (Storage is null)
        {
            Log.Error(LogPrefix + "storage is not initialized!");
            return;
        }
        Storage.InitLanguage(lang);
    }

    public static Languages.Language GetLanguage() => Storage?.GetLoadedLang() ?? Languages.DetectLanguage(false);

    public static void AddSound(AudioClip clip, bool multilanguage)
    {
        if (Storage is null)
        {
            Log.Error(LogPrefix + "storage is not initialized!");
            return;
        }
        Storage.AddSound(clip, multilanguage);
    }

    public static AudioClip? GetSound(string name)
    {
        if (Storage is null)
        {
            Log.Error(LogPrefix + "storage is not initialized!");
            return null;
        }
        if (Storage.TryGetSoundLang(name, out var clip) || Storage.TryGetSoundNonLang(name, out clip))
            return clip;
        Log.Error(LogPrefix + "Sound [" + name + "] not found!");
        return null;
    }

    /// <summary>Sounds are registered in resources ahead of time; loading one by name is not needed.</summary>
    public static void LoadSoundByName(string name, bool multilanguage, string folder, string path)
    {
    }

    /// <summary>Forgets the registry (a fresh start, for tests).</summary>
    /// <summary>Forgets the sound registry and the loaded language, as a new run starts with none.</summary>
    public static void Reset() => Storage = null;
}
