using System.Text.Json;

namespace Kestrel;

/// <summary>
/// Objects to bytes and back. The bytes are UTF-8 JSON that name the type they were made from; reading checks
/// that name against the requested type and never creates a type named by the data.
/// </summary>
internal static class DataHelper
{
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";

    public static byte[]? ObjectToByteArray<T>(T target)
    {
        if (target is null)
            return null;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(TypeProperty, TypeName(target.GetType()));
            writer.WritePropertyName(ValueProperty);
            JsonSerializer.Serialize(writer, target, target.GetType(), SaveFile.ValueOptions);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="InvalidCastException">The bytes hold an object of another type.</exception>
    /// <exception cref="JsonException">The bytes are not an object made by <see cref="ObjectToByteArray{T}"/>.</exception>
    public static T? ByteArrayToObject<T>(byte[]? data)
    {
        if (data is null)
            return default;
        using var document = JsonDocument.Parse(data);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty(TypeProperty, out var type) || type.ValueKind != JsonValueKind.String
            || !root.TryGetProperty(ValueProperty, out var value))
            throw new JsonException("The data is not a serialised object.");
        var stored = type.GetString();
        if (stored != TypeName(typeof(T)))
            throw new InvalidCastException($"The data holds a {stored}, which is not a {TypeName(typeof(T))}.");
        return value.Deserialize<T>(SaveFile.ValueOptions);
    }

    private static string TypeName(Type type) => type.FullName ?? type.Name;
}
