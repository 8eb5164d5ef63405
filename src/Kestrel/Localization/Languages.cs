using System.Globalization;
using Engine;

namespace Kestrel;

/// <summary>
/// The language setting. The product ships one language: the stored choice (or English) is loaded at start, other
/// languages are never available, and the device language is only logged.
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

    /// <summary>The stored language when there is one, else English (after logging the device language).</summary>
    public static Language DetectLanguage(bool checkAvailable)
    {
        var stored = StorageModule.GetValue(SettingsLangPref, 0);
        if (stored != 0)
        {
            if (Enum.IsDefined((Language)stored))
                return (Language)stored;
            Log.Warning($"Languages: stored language {stored} is unknown; using {Language.English}.");
            return Language.English;
        }
        return GetSystemLanguage();
    }

    public static Language GetSystemLanguage()
    {
        if (AudioModuleUtils.DevelopmentBuild)
            Log.Info("Device language is " + GetOSLanguage());
        return Language.English;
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

    public static Language GetNextLanguage() => Language.English;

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

    /// <summary>No language can be switched to at run time in this product.</summary>
    public static bool IsAvailable(Language lang) => false;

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
