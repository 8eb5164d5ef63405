using System.Text;

namespace Engine;

/// <summary>One character of parsed text with the style of the tags around it.</summary>
internal readonly record struct StyledChar(int Codepoint, Color? Color, int Link);

/// <summary>
/// Reads the markup of text labels: <c>&lt;link="id"&gt;…&lt;/link&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> or a
/// colour name, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c> (accepted and dropped) and <c>&lt;br&gt;</c>. A
/// tag it does not know, or an unclosed '&lt;', stays in the text as written.
/// </summary>
internal static class RichText
{
    [ThreadStatic]
    private static Stack<Color>? _colors;

    /// <summary>Parses text into characters and the ids of its links (in order of appearance).</summary>
    public static void Parse(string text, bool rich, List<StyledChar> chars, List<string> linkIds)
    {
        chars.Clear();
        linkIds.Clear();
        // Labels are re-laid out whenever their text changes (a percentage every frame): reuse the colour stack.
        var colors = _colors ??= new Stack<Color>();
        colors.Clear();
        var link = -1;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out var end, out var tag))
            {
                if (Apply(tag, colors, ref link, linkIds, chars))
                {
                    i = end + 1;
                    continue;
                }
            }
            var rune = Rune.GetRuneAt(text, i);
            if (rune.Value != '\r')
                chars.Add(new StyledChar(rune.Value, colors.Count > 0 ? colors.Peek() : null, link));
            i += rune.Utf16SequenceLength;
        }
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>();
        Parse(text, true, chars, new List<string>());
        var sb = new StringBuilder(chars.Count);
        foreach (var c in chars)
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    private static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = string.Empty;
        if (end < 0 || end - start > 256)
            return false;
        var next = text.IndexOf('<', start + 1);
        if (next >= 0 && next < end)
            return false;
        tag = text.Substring(start + 1, end - start - 1).Trim();
        return tag.Length > 0;
    }

    private static bool Apply(string tag, Stack<Color> colors, ref int link, List<string> linkIds, List<StyledChar> chars)
    {
        var lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "/link":
                link = -1;
                return true;
            case "/color":
                if (colors.Count > 0)
                    colors.Pop();
                return true;
            case "b" or "/b" or "i" or "/i" or "u" or "/u":
                return true;
            case "br" or "br/" or "br /":
                chars.Add(new StyledChar('\n', null, -1));
                return true;
        }
        if (lower.StartsWith("link=", StringComparison.Ordinal))
        {
            linkIds.Add(Unquote(tag.Substring(5)));
            link = linkIds.Count - 1;
            return true;
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = Unquote(tag.Substring(6));
            if (!TryColor(value, out var color))
                return false;
            colors.Push(color);
            return true;
        }
        return false;
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            return value.Substring(1, value.Length - 2);
        return value;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#'))
            return Color.TryParseHex(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "cyan" => Color.Cyan,
            "magenta" => Color.Magenta,
            "gray" or "grey" => Color.Gray,
            _ => default,
        };
        return value.ToLowerInvariant() is "white" or "black" or "red" or "green" or "blue" or "yellow" or "cyan" or "magenta" or "gray" or "grey";
    }
}
