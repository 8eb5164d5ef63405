using Engine;
using Kestrel.Localization;

namespace Kestrel;

/// <summary>Finds sounds by name: first among the loaded language's, then among the neutral ones, ignoring case.</summary>
public static class LocalizationManager
{
    public const string LogPrefix = "LocalizationManager: ";

    /// <summary>This engine world's registry, set by <see cref="Initialize"/>; a fresh world has none and no loaded language.</summary>
    public static LocalizationStorage? Storage => EngineLoop.Current.FindInstance<LocalizationStorage>();

    public static event Action<Languages.Language>? OnLanguageLoaded
    {
        add => LocalizationStorage.OnLanguageLoaded += value;
        remove => LocalizationStorage.OnLanguageLoaded -= value;
    }

    /// <summary>Builds the registry from the game's resources and loads the stored (or default) language.</summary>
    public static void StaticAwake() => Initialize(new LocalizationResources(), Languages.Language.None);

    public static void Initialize(LocalizationStorage storageHandler, Languages.Language target)
    {
        ArgumentNullException.ThrowIfNull(storageHandler);
        EngineLoop.Current.SetInstance(storageHandler);
        if (target != Languages.Language.None)
            storageHandler.InitLanguage(target);
        else
            storageHandler.InitLanguage();
    }

    public static void SetLanguage(Languages.Language lang)
    {
        if (Storage is not { } storage)
        {
            Log.Error(LogPrefix + "storage is not initialized!");
            return;
        }
        storage.InitLanguage(lang);
    }

    public static Languages.Language GetLanguage() => Storage?.GetLoadedLang() ?? Languages.DetectLanguage(false);

    public static void AddSound(AudioClip clip, bool multilanguage)
    {
        if (Storage is not { } storage)
        {
            Log.Error(LogPrefix + "storage is not initialized!");
            return;
        }
        storage.AddSound(clip, multilanguage);
    }

    public static AudioClip? GetSound(string name)
    {
        if (Storage is not { } storage)
        {
            Log.Error(LogPrefix + "storage is not initialized!");
            return null;
        }
        if (storage.TryGetSoundLang(name, out var clip) || storage.TryGetSoundNonLang(name, out clip))
            return clip;
        Log.Error(LogPrefix + "Sound [" + name + "] not found!");
        return null;
    }

    /// <summary>Sounds are registered in resources ahead of time; loading one by name is not needed.</summary>
    public static void LoadSoundByName(string name, bool multilanguage, string folder, string path)
    {
    }
}
