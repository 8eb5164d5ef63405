using System.Globalization;
using System.Text.Json;

namespace Kestrel;

/// <summary>
/// One parameter of an analytics event. The value keeps its own type (number, flag, text) without being boxed, so an
/// event sent during play makes no garbage; a value of any other type is kept as the object it came as.
/// </summary>
public readonly struct AnalyticsParameter
{
    private readonly long _integer;
    private readonly double _real;
    private readonly object? _reference;

    private AnalyticsParameter(string key, AnalyticsValueKind kind, long integer, double real, object? reference)
    {
        Key = key;
        Kind = kind;
        _integer = integer;
        _real = real;
        _reference = reference;
    }

    public string Key { get; }

    public AnalyticsValueKind Kind { get; }

    public static AnalyticsParameter Of(string key, string value) => new(key, AnalyticsValueKind.Text, 0, 0, value);

    public static AnalyticsParameter Of(string key, int value) => new(key, AnalyticsValueKind.Int32, value, 0, null);

    public static AnalyticsParameter Of(string key, long value) => new(key, AnalyticsValueKind.Int64, value, 0, null);

    public static AnalyticsParameter Of(string key, float value) => new(key, AnalyticsValueKind.Single, 0, value, null);

    public static AnalyticsParameter Of(string key, double value) => new(key, AnalyticsValueKind.Double, 0, value, null);

    public static AnalyticsParameter Of(string key, bool value) => new(key, AnalyticsValueKind.Boolean, value ? 1 : 0, 0, null);

    /// <summary>A number that every record keeps as text (as its invariant <see cref="double.ToString(IFormatProvider)"/>), formatted only when written.</summary>
    public static AnalyticsParameter AsText(string key, double value) => new(key, AnalyticsValueKind.NumberText, 0, value, null);

    /// <summary>A value that arrived boxed (a dictionary payload): unboxed into its own kind where it has one.</summary>
    public static AnalyticsParameter OfObject(string key, object? value) => value switch
    {
        string s => Of(key, s),
        int i => Of(key, i),
        long l => Of(key, l),
        float f => Of(key, f),
        double d => Of(key, d),
        bool b => Of(key, b),
        _ => new(key, AnalyticsValueKind.Other, 0, 0, value),
    };

    /// <summary>The value boxed as the type it was given in (for sinks that keep dictionaries).</summary>
    public object? ToObject() => Kind switch
    {
        AnalyticsValueKind.Int32 => (int)_integer,
        AnalyticsValueKind.Int64 => _integer,
        AnalyticsValueKind.Single => (float)_real,
        AnalyticsValueKind.Double => _real,
        AnalyticsValueKind.Boolean => _integer != 0,
        AnalyticsValueKind.NumberText => _real.ToString(CultureInfo.InvariantCulture),
        _ => _reference,
    };

    /// <summary>Writes the value as text, the same on every machine (as <see cref="Convert.ToString(object, IFormatProvider)"/> with the invariant culture).</summary>
    public void WriteAsText(Utf8JsonWriter writer)
    {
        Span<char> text = stackalloc char[32];
        var length = 0;
        var formatted = Kind switch
        {
            AnalyticsValueKind.Int32 => ((int)_integer).TryFormat(text, out length, default, CultureInfo.InvariantCulture),
            AnalyticsValueKind.Int64 => _integer.TryFormat(text, out length, default, CultureInfo.InvariantCulture),
            AnalyticsValueKind.Single => ((float)_real).TryFormat(text, out length, default, CultureInfo.InvariantCulture),
            AnalyticsValueKind.Double or AnalyticsValueKind.NumberText => _real.TryFormat(text, out length, default, CultureInfo.InvariantCulture),
            AnalyticsValueKind.Boolean => (_integer != 0).TryFormat(text, out length),
            _ => false,
        };
        if (formatted)
            writer.WriteString(Key, text[..length]);
        else if (Kind == AnalyticsValueKind.Text)
            writer.WriteString(Key, (string?)_reference ?? string.Empty);
        else
            writer.WriteString(Key, Convert.ToString(_reference, CultureInfo.InvariantCulture) ?? string.Empty);
    }

    /// <summary>Writes the value as JSON of its kind: numbers as numbers, flags as true or false, the rest as text.</summary>
    public void WriteTyped(Utf8JsonWriter writer)
    {
        switch (Kind)
        {
            case AnalyticsValueKind.Int32 or AnalyticsValueKind.Int64:
                writer.WriteNumber(Key, _integer);
                return;
            case AnalyticsValueKind.Single or AnalyticsValueKind.Double:
                writer.WriteNumber(Key, _real);
                return;
            case AnalyticsValueKind.Boolean:
                writer.WriteBoolean(Key, _integer != 0);
                return;
            case AnalyticsValueKind.Text:
                writer.WriteString(Key, (string?)_reference);
                return;
            case AnalyticsValueKind.NumberText:
                WriteAsText(writer);
                return;
        }
        switch (_reference)
        {
            case null:
                writer.WriteNull(Key);
                break;
            case short or byte or uint or ulong:
                writer.WriteNumber(Key, Convert.ToInt64(_reference, CultureInfo.InvariantCulture));
                break;
            case decimal:
                writer.WriteNumber(Key, Convert.ToDouble(_reference, CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteString(Key, Convert.ToString(_reference, CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>The type an analytics parameter's value keeps.</summary>
public enum AnalyticsValueKind : byte
{
    Text,
    Int32,
    Int64,
    Single,
    Double,
    Boolean,

    /// <summary>A number kept as text in every record.</summary>
    NumberText,
    Other,
}
