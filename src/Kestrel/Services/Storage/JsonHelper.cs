using System.Text.Json;
using Engine;

namespace Kestrel;

/// <summary>JSON arrays through a wrapper object, as {"Items":[...]}.</summary>
internal static class JsonHelper
{
    private static readonly JsonSerializerOptions _compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions _pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The items of {"Items":[...]}; null (with an error logged) when the text is not such a document.</summary>
    public static T[]? FromJson<T>(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<Wrapper<T>>(json, _compact)?.Items;
        }
        catch (Exception e) when (e is JsonException or ArgumentNullException or NotSupportedException)
        {
            Log.Error($"JsonHelper.FromJson<{typeof(T).Name}>: the text is not a JSON array wrapper: {e.Message}");
            return null;
        }
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonSerializer.Serialize(new Wrapper<T> { Items = array }, prettyPrint ? _pretty : _compact);

    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
