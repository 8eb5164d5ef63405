using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>
/// Reads a JSON object of configuration values into text by key. The text and each value are bounded before they
/// are parsed or kept: a configuration is small (the level data of its ten levels is about a kilobyte), so anything
/// much larger is a mistake or an attack, and is refused whole rather than held in memory and written to disk.
/// </summary>
internal static class RemoteConfigValues
{
    /// <summary>The largest configuration text accepted, in bytes.</summary>
    public const int MaxTextBytes = 1024 * 1024;

    /// <summary>The longest one value may be, in characters of its JSON text.</summary>
    public const int MaxValueLength = 256 * 1024;

    private static readonly JsonDocumentOptions _options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Strings are taken as they are; numbers and booleans as their JSON text; objects and arrays as their JSON
    /// text (so "levels_data" may be given inline); null means no value. False when the text is not a JSON object
    /// or cannot be read at all (broken JSON, text that is not valid Unicode).
    /// </summary>
    public static bool TryParse(string json, out Dictionary<string, string> values, out string? error)
    {
        if (json.Length > MaxTextBytes)
        {
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            error = $"it is {json.Length} characters long, more than the {MaxTextBytes} a configuration may have";
            return false;
        }
        JsonText.TryParse(json, _options, out var document, out var problem);
        return Read(document, problem, out values, out error);
    }

    /// <summary>As the text form, over UTF-8 bytes (a file, an answer).</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, out Dictionary<string, string> values, out string? error)
    {
        if (utf8.Length > MaxTextBytes)
        {
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            error = $"it is {utf8.Length} bytes, more than the {MaxTextBytes} a configuration may have";
            return false;
        }
        JsonText.TryParse(utf8, _options, out var document, out var problem);
        return Read(document, problem, out values, out error);
    }

    private static bool Read(JsonDocument? document, string problem, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (document is null)
        {
            error = problem;
            return false;
        }
        try
        {
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = $"expected a JSON object, found {document.RootElement.ValueKind}";
                    return false;
                }
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    var value = property.Value;
                    if (value.GetRawText().Length > MaxValueLength)
                    {
                        values.Clear();
                        error = $"the value of \"{property.Name}\" is longer than {MaxValueLength} characters";
                        return false;
                    }
                    switch (value.ValueKind)
                    {
                        case JsonValueKind.String:
                            values[property.Name] = value.GetString()!;
                            break;
                        case JsonValueKind.Null:
                        case JsonValueKind.Undefined:
                            values.Remove(property.Name);
                            break;
                        default:
                            values[property.Name] = value.GetRawText();
                            break;
                    }
                }
            }
            error = null;
            return true;
        }
        catch (Exception e)
        {
            values.Clear();
            error = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }
}
