using System.Globalization;

/// <summary>"{0}%" texts of whole percentages; those from 0 to 100 are made once, as bars update them every frame.</summary>
internal static class PercentText
{
    private static readonly string[] _texts = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    /// <summary>The text of a whole percentage.</summary>
    public static string Of(int percent) =>
        percent is >= 0 and <= 100 ? _texts[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The text of a number of percent, truncated toward zero (99.9 reads 99%).</summary>
    public static string Of(float percent) => Of(float.IsFinite(percent) ? (int)percent : 0);

    /// <summary>The text of a fraction, truncated toward zero: 0.999 reads 99%.</summary>
    public static string OfFraction(float fraction) => Of(float.IsFinite(fraction) ? (int)(fraction * 100f) : 0);
}
