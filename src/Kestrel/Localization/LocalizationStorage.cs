using Engine;

namespace Kestrel.Localization;

/// <summary>
/// The registry of sounds by lower-case clip name: those of the loaded language and the language-neutral ones.
/// </summary>
public abstract class LocalizationStorage
{
    public const string LogPrefix = "LocalizationManager: ";

    private readonly Dictionary<string, AudioClip> _languageSounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _nonlanguageSounds = new(StringComparer.Ordinal);
    private Languages.Language _loadedLang = Languages.Language.None;

    /// <summary>Raised when a language's sounds are loaded, to the listeners of the current engine world.</summary>
    public static event Action<Languages.Language>? OnLanguageLoaded
    {
        add => Listeners.Loaded += value;
        remove => Listeners.Loaded -= value;
    }

    // Listeners belong to a run: a fresh engine world starts without the old world's texts listening.
    private static LanguageListeners Listeners => EngineLoop.Current.GetOrCreate(static () => new LanguageListeners());

    protected Dictionary<string, AudioClip> LanguageSounds => _languageSounds;

    protected Dictionary<string, AudioClip> NonlanguageSounds => _nonlanguageSounds;

    public abstract void InitLanguage();

    public abstract void InitLanguage(Languages.Language requiredLang);

    public virtual Languages.Language GetLoadedLang() =>
        _loadedLang != Languages.Language.None ? _loadedLang : Languages.DetectLanguage(false);

    public virtual bool IsLanguageReady() => _loadedLang != Languages.Language.None;

    public virtual bool TryGetSoundLang(string name, out AudioClip? clip) => TryGet(_languageSounds, name, out clip);

    public virtual bool TryGetSoundNonLang(string name, out AudioClip? clip) => TryGet(_nonlanguageSounds, name, out clip);

    /// <summary>Adds a clip to the language or the neutral sounds (used by <see cref="LocalizationManager.AddSound"/>).</summary>
    internal void AddSound(AudioClip clip, bool multilanguage) => AddSound(clip, multilanguage ? _languageSounds : _nonlanguageSounds);

    /// <summary>The language becomes the loaded one, is stored, and listeners hear of it.</summary>
    protected void SetReadyLanguage(Languages.Language lang)
    {
        _loadedLang = lang;
        Languages.SaveSetting(lang);
        Listeners.Loaded?.Invoke(lang);
    }

    /// <summary>Adds a clip under its lower-case name; a name already present is logged and the first clip kept.</summary>
    protected static void AddSound(AudioClip clip, Dictionary<string, AudioClip> list)
    {
        try
        {
            list.Add(clip.Name.ToLowerInvariant(), clip);
        }
        catch (ArgumentException e)
        {
            AudioModuleUtils.LogException(e, LogPrefix + "Can't add sound [" + clip.Name + "]");
        }
    }

    private static bool TryGet(Dictionary<string, AudioClip> map, string name, out AudioClip? clip)
    {
        if (name is null)
        {
            clip = null;
            return false;
        }
        var found = map.TryGetValue(name.ToLowerInvariant(), out var c);
        clip = c;
        return found;
    }

    private sealed class LanguageListeners
    {
        public Action<Languages.Language>? Loaded;
    }
}
