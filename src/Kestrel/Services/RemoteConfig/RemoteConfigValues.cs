using System.Text.Json;

namespace Kestrel;

/// <summary>Reads a JSON object of configuration values into text by key.</summary>
public static class RemoteConfigValues
{
    /// <summary>
    /// Strings are taken as they are; numbers and booleans as their JSON text; objects and arrays as their JSON
    /// text (so "levels_data" may be given inline); null means no value. False when the text is not a JSON object.
    /// </summary>
    public static bool TryParse(string json, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"expected a JSON object, found {document.RootElement.ValueKind}";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var value = property.Value;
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
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }
}
