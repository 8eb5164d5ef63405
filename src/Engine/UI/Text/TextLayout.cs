using System.Numerics;

namespace Engine;

/// <summary>One placed character: its pen position on the baseline in the label's local space.</summary>
public readonly record struct TextGlyph(int Codepoint, Vector2 Baseline, float Advance, Color? Color, int Link, int Line);

/// <summary>A link of laid-out text and the boxes (one per line it spans) it covers in local space.</summary>
public sealed class TextLink
{
    public TextLink(string id) => Id = id;

    public string Id { get; }

    public List<Rect> Boxes { get; } = new();
}

/// <summary>
/// Lays text out in a rectangle: words wrap greedily at the rectangle's width (a word longer than a line is broken
/// between characters), line breaks come from '\n' and &lt;br&gt;, spaces at a wrap are dropped, and lines are
/// aligned by the anchor. Only font metrics are used, so the result is the same with and without a window.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> _chars = new();
    private readonly List<string> _linkIds = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public List<TextGlyph> Glyphs { get; } = new();

    public List<TextLink> Links { get; } = new();

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the block of lines.</summary>
    public float Height { get; private set; }

    public void Build(string text, Font font, float size, Rect rect, TextAnchor anchor, HorizontalWrapMode wrap, bool richText, float lineSpacing = 1f)
    {
        Glyphs.Clear();
        Links.Clear();
        _lines.Clear();
        Width = 0;
        Height = 0;
        RichText.Parse(text ?? string.Empty, richText, _chars, _linkIds);
        foreach (var id in _linkIds)
            Links.Add(new TextLink(id));
        if (size <= 0 || !float.IsFinite(size))
            return;

        var maxWidth = wrap == HorizontalWrapMode.Wrap ? MathF.Max(rect.Width, 0f) : float.PositiveInfinity;
        BreakLines(font, size, maxWidth);

        var lineHeight = font.LineHeight(size) * lineSpacing;
        var ascent = font.Ascent(size);
        var descent = font.Descent(size);
        Height = _lines.Count == 0 ? 0 : (_lines.Count - 1) * lineHeight + ascent - descent;
        var vertical = (int)anchor / 3;
        var horizontal = (int)anchor % 3;
        var top = vertical switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + Height * 0.5f,
            _ => rect.YMin + Height,
        };

        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            Width = MathF.Max(Width, width);
            var x = horizontal switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            var baseline = top - ascent - l * lineHeight;
            var previous = -1;
            for (var i = start; i < end; i++)
            {
                var c = _chars[i];
                if (previous >= 0)
                    x += font.Kerning(previous, c.Codepoint, size);
                var advance = font.Advance(c.Codepoint, size);
                Glyphs.Add(new TextGlyph(c.Codepoint, new Vector2(x, baseline), advance, c.Color, c.Link, l));
                x += advance;
                previous = c.Codepoint;
            }
        }
        BuildLinkBoxes(ascent, descent);
    }

    /// <summary>The id of the link whose box holds a local point, or null.</summary>
    public string? LinkAt(Vector2 localPoint)
    {
        foreach (var link in Links)
        {
            foreach (var box in link.Boxes)
            {
                if (box.Contains(localPoint))
                    return link.Id;
            }
        }
        return null;
    }

    private float WidthOf(Font font, float size, int start, int end)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            if (i > start)
                w += font.Kerning(_chars[i - 1].Codepoint, _chars[i].Codepoint, size);
            w += font.Advance(_chars[i].Codepoint, size);
        }
        return w;
    }

    private void BreakLines(Font font, float size, float maxWidth)
    {
        var n = _chars.Count;
        var lineStart = 0;
        var i = 0;
        var lineEnd = 0; // end of the last word placed on the line (spaces after it not yet counted)
        var hasWord = false;
        while (i <= n)
        {
            if (i == n || _chars[i].Codepoint == '\n')
            {
                var end = hasWord ? lineEnd : lineStart;
                _lines.Add((lineStart, end, WidthOf(font, size, lineStart, end)));
                if (i == n)
                    break;
                i++;
                lineStart = i;
                lineEnd = i;
                hasWord = false;
                continue;
            }
            if (_chars[i].Codepoint == ' ')
            {
                i++;
                continue;
            }
            // A word: up to the next space or line break.
            var wordEnd = i;
            while (wordEnd < n && _chars[wordEnd].Codepoint != ' ' && _chars[wordEnd].Codepoint != '\n')
                wordEnd++;
            var widthWithWord = WidthOf(font, size, lineStart, wordEnd);
            if (widthWithWord <= maxWidth || !hasWord)
            {
                if (widthWithWord <= maxWidth)
                {
                    lineEnd = wordEnd;
                    hasWord = true;
                    i = wordEnd;
                    continue;
                }
                // Alone on its line and still too long: break between characters.
                var cut = i + 1;
                while (cut < wordEnd && WidthOf(font, size, lineStart, cut + 1) <= maxWidth)
                    cut++;
                _lines.Add((lineStart, cut, WidthOf(font, size, lineStart, cut)));
                lineStart = cut;
                lineEnd = cut;
                hasWord = false;
                i = cut;
                continue;
            }
            // Wrap before this word; the spaces between are dropped.
            _lines.Add((lineStart, lineEnd, WidthOf(font, size, lineStart, lineEnd)));
            lineStart = i;
            lineEnd = i;
            hasWord = false;
        }
    }

    private void BuildLinkBoxes(float ascent, float descent)
    {
        var i = 0;
        while (i < Glyphs.Count)
        {
            var g = Glyphs[i];
            if (g.Link < 0)
            {
                i++;
                continue;
            }
            var j = i;
            var right = g.Baseline.X + g.Advance;
            while (j + 1 < Glyphs.Count && Glyphs[j + 1].Link == g.Link && Glyphs[j + 1].Line == g.Line)
            {
                j++;
                right = Glyphs[j].Baseline.X + Glyphs[j].Advance;
            }
            Links[g.Link].Boxes.Add(Rect.MinMax(g.Baseline.X, g.Baseline.Y + descent, right, g.Baseline.Y + ascent));
            i = j + 1;
        }
    }
}
