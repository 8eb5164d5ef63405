using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// Parses JSON that came from outside (a file, an answer) so that nothing read from it can throw later: the bytes
/// must be valid UTF-8, and every name and string must decode, so a lone surrogate (escaped or raw) makes the whole
/// text unreadable here instead of surfacing as an exception in some later reader. Any failure, whatever its type,
/// is a reason, never an exception.
/// </summary>
public static class JsonText
{
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses UTF-8 bytes (a leading byte-order mark is skipped). The caller disposes the document.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, [NotNullWhen(true)] out JsonDocument? document, out string problem)
    {
        document = null;
        var body = utf8[(utf8.Length - DataFile.WithoutBom(utf8.Span).Length)..];
        if (!Utf8.IsValid(body.Span))
        {
            problem = "it is not valid UTF-8 text";
            return false;
        }
        try
        {
            document = JsonDocument.Parse(body, options);
            CheckText(document.RootElement);
            problem = "";
            return true;
        }
        catch (Exception e)
        {
            document?.Dispose();
            document = null;
            problem = e is InvalidOperationException ? $"it holds text that is not valid Unicode ({e.Message})" : e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a data-folder file of JSON into <typeparamref name="T"/>. False with no problem when there is no file or
    /// it holds null; false with the reason when it cannot be read, parsed or turned into a <typeparamref name="T"/>.
    /// </summary>
    public static bool TryReadFile<T>(string path, JsonSerializerOptions? options, [NotNullWhen(true)] out T? value, out string? problem)
        where T : class
    {
        value = null;
        if (!DataFile.TryReadAllBytes(path, out var bytes, out problem))
            return false;
        if (!TryParse(bytes, default, out var document, out var parseProblem))
        {
            problem = parseProblem;
            return false;
        }
        using (document)
        {
            try
            {
                value = document.Deserialize<T>(options);
            }
            catch (Exception e)
            {
                problem = $"{e.GetType().Name}: {e.Message}";
                return false;
            }
        }
        return value is not null;
    }

    /// <summary>As the bytes form; text holding a lone surrogate is refused.</summary>
    public static bool TryParse(string text, JsonDocumentOptions options, [NotNullWhen(true)] out JsonDocument? document, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = _strictUtf8.GetBytes(text);
        }
        catch (Exception e)
        {
            document = null;
            problem = $"it holds text that is not valid Unicode ({e.Message})";
            return false;
        }
        return TryParse(bytes, options, out document, out problem);
    }

    /// <summary>Decodes every name and string once; throws where one is not valid Unicode.</summary>
    private static void CheckText(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    _ = property.Name;
                    CheckText(property.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    CheckText(item);
                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }
}
