/*
 * Turns ffprobe's JSON text into the checked values that VideoDecoder uses to limit, scale and
 * time its frames. Parse requires a stream with a usable size and throws InvalidDataException
 * otherwise, while the other values fall back to a default. The small readers return null or NaN
 * instead of throwing when a property is missing or has the wrong JSON type.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>What ffprobe's JSON answer (<c>-show_format -show_streams -select_streams v:0</c>) says of a file's picture.</summary>
internal sealed record ProbedStream(int Width, int Height, double AverageFrameRate, double RealFrameRate, int Rotation, TimeSpan Duration, string Codec)
{
    /// <summary>Reads the answer; a file without a video stream or picture size, or an answer that is not ffprobe's, is invalid data.</summary>
    public static ProbedStream Parse(string json)
    {
        try
        {
            // The elements read below belong to this document, so every value must be copied out
            // before it is disposed.
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("streams", out var streams)
                || streams.ValueKind != JsonValueKind.Array || streams.GetArrayLength() == 0)
                throw new InvalidDataException("the file has no video stream");
            var stream = streams[0];
            var width = Int(stream, "width");
            var height = Int(stream, "height");
            // The pattern also matches null, so a missing size is refused like a zero or negative
            // one. Past this check the stream is known to be a JSON object, which RotationOf
            // relies on.
            if (width is not > 0 || height is not > 0)
                throw new InvalidDataException("the video stream has no picture size");
            // The container's duration wins over the stream's; zero means neither gave a usable
            // one.
            var duration = Seconds(root.TryGetProperty("format", out var format) ? format : default, "duration") ?? Seconds(stream, "duration") ?? 0;
            return new ProbedStream(width.Value, height.Value, Rate(stream, "avg_frame_rate"), Rate(stream, "r_frame_rate"),
                RotationOf(stream), TimeSpan.FromSeconds(duration), Text(stream, "codec_name") ?? "");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"ffprobe's answer cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// A fraction or a number outside the int range gives null.
    /// </summary>
    private static int? Int(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value)
            && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : null;

    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>
    /// The duration is read from a JSON string. The upper bound keeps TimeSpan.FromSeconds in Parse
    /// from overflowing.
    /// </summary>
    private static double? Seconds(JsonElement element, string name) =>
        double.TryParse(Text(element, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            && double.IsFinite(seconds) && seconds >= 0 && seconds < TimeSpan.MaxValue.TotalSeconds / 2 ? seconds : null;

    /// <summary>A rate such as "30000/1001"; NaN when missing or not a fraction of two positive numbers.</summary>
    private static double Rate(JsonElement element, string name)
    {
        var parts = Text(element, name)?.Split('/');
        // "0/0" ends here as NaN, which makes VideoDecoder try the next rate.
        if (parts is not { Length: 2 }
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var frames)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
            return double.NaN;
        return frames / seconds;
    }

    /// <summary>The display rotation in degrees: from the display matrix side data, else the older "rotate" tag.</summary>
    private static int RotationOf(JsonElement stream)
    {
        if (stream.TryGetProperty("side_data_list", out var sideData) && sideData.ValueKind == JsonValueKind.Array)
        {
            foreach (var entry in sideData.EnumerateArray())
            {
                // The remainder keeps its sign, so -450 becomes -90; VideoDecoder takes the
                // absolute value before deciding to swap width and height.
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("rotation", out var rotation)
                    && rotation.ValueKind == JsonValueKind.Number && rotation.TryGetDouble(out var degrees) && double.IsFinite(degrees))
                    return (int)Math.Round(degrees % 360);
            }
        }
        // Without tags the default element has no object kind, so Text returns null and the
        // rotation is 0.
        var tags = stream.TryGetProperty("tags", out var t) ? t : default;
        return int.TryParse(Text(tags, "rotate"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var tag) ? tag % 360 : 0;
    }
}
