using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// The language setting. The game speaks ten languages: the stored choice is loaded at start; at the first start the
/// system's (LC_ALL, LC_MESSAGES, then LANG) is chosen when the game has it, else English, and stored.
/// </summary>
public static class Languages
{
    /// <summary>Stored-settings key of the chosen language (int, the <see cref="Language"/> value).</summary>
    public const string SettingsLangPref = "CurrentLanguage";

    // Kazakh, Albanian, Kyrgyz, Sinhala, Turkish, Indonesian, Arabic, Bengali, by ISO 639-1 code: display names vary
    // between runtimes (one calls Bengali "Bangla"), codes do not.
    private static readonly string[] _muslimLanguageCodes = { "kk", "sq", "ky", "si", "tr", "id", "ar", "bn" };

    public enum Language
    {
        None = 0,
        Arabic = 1,
        Chinese = 6,
        Czech = 7,
        Danish = 8,
        Dutch = 9,
        English = 10,
        Finnish = 13,
        French = 14,
        German = 15,
        Greek = 16,
        Italian = 21,
        Japanese = 22,
        Norwegian = 26,
        Polish = 27,
        Portuguese = 28,
        Romanian = 29,
        Russian = 30,
        Spanish = 34,
        Swedish = 35,
        Turkish = 37,
        Hindi = 50,
        Hebrew = 17,
        Indonesian = 20,
        Korean = 23,
        Thai = 36,
        Ukrainian = 38,
        Catalan = 5,
        Belarusian = 3,
        Vietnamese = 39,
    }

    /// <summary>Raised when a language's sounds are loaded; the same event as <see cref="LocalizationManager.OnLanguageLoaded"/>.</summary>
    public static event Action<Language>? OnLangChange
    {
        add => LocalizationManager.OnLanguageLoaded += value;
        remove => LocalizationManager.OnLanguageLoaded -= value;
    }

    /// <summary>The languages the game has texts and sounds for, in the order the settings offer them, with their own names.</summary>
    public static IReadOnlyList<(Language Language, string NativeName, string Code)> Offered { get; } =
    [
        (Language.English, "English", "en"),
        (Language.German, "Deutsch", "de"),
        (Language.French, "Français", "fr"),
        (Language.Spanish, "Español", "es"),
        (Language.Italian, "Italiano", "it"),
        (Language.Portuguese, "Português", "pt"),
        (Language.Dutch, "Nederlands", "nl"),
        (Language.Polish, "Polski", "pl"),
        (Language.Turkish, "Türkçe", "tr"),
        (Language.Russian, "Русский", "ru"),
    ];

    /// <summary>Where the system's language is read from (the process's environment); tests put their own environment here.</summary>
    public static Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>
    /// The stored language when there is one the game has (a close relative's for one it lacks, else English, with a
    /// warning), or the system's at the first start.
    /// </summary>
    public static Language DetectLanguage(bool checkAvailable)
    {
        var stored = StorageModule.GetValue(SettingsLangPref, 0);
        if (stored != 0)
        {
            var language = (Language)stored;
            if (IsAvailable(language))
                return language;
            var relative = GetOverrideLanguage(language);
            var used = Enum.IsDefined(language) && IsAvailable(relative) ? relative : Language.English;
            Log.Warning($"Languages: stored language {stored} is not one the game speaks; using {used}.");
            return used;
        }
        return GetSystemLanguage();
    }

    /// <summary>The system's language when the game speaks it (or a close relative), else English.</summary>
    public static Language GetSystemLanguage()
    {
        var locale = SystemLocale();
        var language = FromLocale(locale);
        if (AudioModuleUtils.DevelopmentBuild)
            Log.Info($"Device language is {GetOSLanguage()} (locale \"{locale}\"); the game uses {language}.");
        return language;
    }

    /// <summary>The locale that names the language of messages, by the system's order: LC_ALL, LC_MESSAGES, LANG.</summary>
    private static readonly string[] _localeVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static string SystemLocale()
    {
        foreach (var name in _localeVariables)
        {
            if (Environment(name) is { Length: > 0 } value)
                return value;
        }
        return string.Empty;
    }

    /// <summary>The game's language for a locale such as "de_DE.UTF-8", "pt_BR" or "C"; English for one it does not speak.</summary>
    public static Language FromLocale(string locale)
    {
        // Asked whenever a text is shown before a language is loaded: read without making strings.
        var end = locale.AsSpan().IndexOfAny("_.@-");
        var code = end < 0 ? locale.AsSpan() : locale.AsSpan(0, end);
        for (var i = 0; i < Offered.Count; i++)
        {
            if (IsCode(code, Offered[i].Code))
                return Offered[i].Language;
        }
        // Close relatives the game has sounds and words for.
        if (IsCode(code, "be") || IsCode(code, "uk"))
            return Language.Russian;
        return IsCode(code, "ca") ? Language.Spanish : Language.English;
    }

    /// <summary>Whether a locale's language part is a lower-case code, ignoring the part's case as lowering it would.</summary>
    private static bool IsCode(ReadOnlySpan<char> part, string code)
    {
        if (part.Length != code.Length)
            return false;
        for (var i = 0; i < part.Length; i++)
        {
            if (char.ToLowerInvariant(part[i]) != code[i])
                return false;
        }
        return true;
    }

    /// <summary>The English name of the device's UI language ("Turkish"), or "Unknown".</summary>
    public static string GetOSLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && !Equals(culture.Parent, culture))
            culture = culture.Parent;
        return Equals(culture, CultureInfo.InvariantCulture) || culture.Name.Length == 0 ? "Unknown" : culture.EnglishName;
    }

    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    public static string GetLanguageName() => GetLanguage().ToString();

    public static Language GetMainLanguage() => Language.English;

    public static Language GetNextLanguage() => NextOffered(GetLanguage());

    public static void SetLanguage(Language lang)
    {
        if (AudioModuleUtils.DevelopmentBuild)
            Log.Info("Languages: SetLanguage to " + lang);
        LocalizationManager.SetLanguage(lang);
    }

    /// <summary>Choosing a language by name is not offered in this product.</summary>
    public static void SetLanguageByName(string lname)
    {
    }

    /// <summary>Whether the game has texts and sounds in a language.</summary>
    public static bool IsAvailable(Language lang)
    {
        for (var i = 0; i < Offered.Count; i++)
        {
            if (Offered[i].Language == lang)
                return true;
        }
        return false;
    }

    /// <summary>The next language the settings offer after <paramref name="lang"/>, round to the first.</summary>
    public static Language NextOffered(Language lang)
    {
        for (var i = 0; i < Offered.Count; i++)
        {
            if (Offered[i].Language == lang)
                return Offered[(i + 1) % Offered.Count].Language;
        }
        return Offered[0].Language;
    }

    /// <summary>The language's name in itself ("Deutsch"), or its English name for one the game does not speak.</summary>
    public static string NativeName(Language lang)
    {
        foreach (var (offered, name, _) in Offered)
        {
            if (offered == lang)
                return name;
        }
        return lang.ToString();
    }

    public static int IndexOfLocalStorage(Language lang) => -1;

    public static void SaveSetting(Language lang) => StorageModule.SetValue(SettingsLangPref, (int)lang);

    /// <summary>Languages served by a close relative's sounds.</summary>
    public static Language GetOverrideLanguage(Language target) => target switch
    {
        Language.Belarusian => Language.Russian,
        Language.Catalan => Language.Spanish,
        Language.Ukrainian => Language.Russian,
        _ => target,
    };

    public static bool IsMuslim() => Array.IndexOf(_muslimLanguageCodes, CultureInfo.CurrentUICulture.TwoLetterISOLanguageName) >= 0;
}
