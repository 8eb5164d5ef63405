using System.Globalization;
using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// The UI's words in the chosen language: one table per language, each a JSON object from the English text to the
/// language's, shipped as the text resource "Texts/" + the language's name. The English table is the catalogue: a
/// text it does not list (a number, a name) is shown as it is. A listed text that a language lacks falls back to
/// English with one log line per text, and so does a whole table that is missing or damaged.
/// </summary>
public static class UiTexts
{
    public const string ResourceFolder = "Texts/";

    // Parsed tables of the shipped text resources, the same for every run: kept for the process (Unload forgets them).
    private static readonly Dictionary<Languages.Language, Dictionary<string, string>?> _tables = new();
    private static readonly HashSet<(Languages.Language, string)> _reported = new();
    private static readonly object _lock = new();

    /// <summary>The language the UI shows: the loaded one (or the stored or detected one before loading), if it has texts.</summary>
    public static Languages.Language Current
    {
        get
        {
            var language = LocalizationManager.GetLanguage();
            return Languages.IsAvailable(language) ? language : Languages.Language.English;
        }
    }

    /// <summary>The text in the current language; <paramref name="english"/> itself where there is none.</summary>
    public static string Get(string english) => Get(english, Current);

    public static string Get(string english, Languages.Language language)
    {
        if (string.IsNullOrEmpty(english) || language == Languages.Language.English)
            return english;
        lock (_lock)
        {
            var catalogue = Table(Languages.Language.English);
            if (catalogue is null || !catalogue.ContainsKey(english))
                return english;
            if (Table(language) is { } table && table.TryGetValue(english, out var text) && text.Length > 0)
                return text;
            if (_reported.Add((language, english)))
                Log.Warning($"UiTexts: no {language} text for \"{english}\"; showing the English one.");
            return english;
        }
    }

    /// <summary>A format in the current language filled with <paramref name="args"/> (numbers in the invariant form).</summary>
    public static string Format(string englishFormat, params object[] args)
    {
        var format = Get(englishFormat);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"UiTexts: the {Current} text for \"{englishFormat}\" is not a valid format; showing the English one.");
            return string.Format(CultureInfo.InvariantCulture, englishFormat, args);
        }
    }

    /// <summary>Every English text the UI has words for.</summary>
    public static IReadOnlyCollection<string> Catalogue
    {
        get
        {
            lock (_lock)
                return (IReadOnlyCollection<string>?)Table(Languages.Language.English)?.Keys ?? Array.Empty<string>();
        }
    }

    /// <summary>Forgets loaded tables and reported gaps (tests register other tables).</summary>
    public static void Unload()
    {
        lock (_lock)
        {
            _tables.Clear();
            _reported.Clear();
        }
    }

    private static Dictionary<string, string>? Table(Languages.Language language)
    {
        if (_tables.TryGetValue(language, out var cached))
            return cached;
        Dictionary<string, string>? table = null;
        var path = ResourceFolder + language;
        if (Resources.TryLoad<TextAsset>(path) is not { } asset)
        {
            Log.Warning($"UiTexts: there is no text table \"{path}\"; showing English.");
        }
        else
        {
            try
            {
                table = JsonSerializer.Deserialize<Dictionary<string, string>>(asset.Text);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NotSupportedException)
            {
                Log.Error($"UiTexts: the text table \"{path}\" cannot be read ({e.Message}); showing English.");
            }
        }
        _tables[language] = table;
        return table;
    }
}
