/*
 * Tests font loading and the text layout of the Text component: wrapping, alignment, link lookup
 * and best-fit sizing. The layout tests get a label from MakeLabel, change its properties and read
 * Layout, LineCount or LaidOutFontSize again, expecting the result to follow the current values.
 * Box widths are computed from the font's own advances at size 20 instead of fixed pixels, so the
 * expected line breaks do not hang on one particular font's measures.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Starts a fresh world on each call and centres a 400-high label on the canvas. The size of 20
    /// must match the 20 that the tests pass to Advance, Kerning, Ascent and Descent, or their
    /// computed widths no longer describe the label.
    /// </summary>
    private static Text MakeLabel(float width, string value, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        _ = new UiFixture();
        var canvas = UiFixture.Canvas();
        var rt = UiFixture.Element(canvas, "label", Vector2.Zero, new Vector2(width, 400));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    [Fact]
    public void The_system_font_is_parsed_with_the_glyphs_the_game_needs()
    {
        var font = Font.Default;
        Assert.False(font.IsBuiltin, "a TrueType font should be installed (fonts-dejavu-core)");
        foreach (var c in "AzÄéßЖжЁё€…№")
            Assert.True(font.HasGlyph(c), $"missing glyph for '{c}'");
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20));
        // Descent is negative, measured down from the baseline, so ascent minus descent is the
        // full height of a line's box.
        Assert.True(font.Ascent(20) > 0 && font.Descent(20) < 0);
        Assert.True(font.LineHeight(20) >= font.Ascent(20) - font.Descent(20));
    }

    [Fact]
    public void Damaged_font_files_are_refused_with_a_log_line()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Null(Font.FromBytes("junk", new byte[] { 0, 1, 0, 0, 0, 9, 1, 2 }));
            var data = File.ReadAllBytes(Font.Default.FilePath!);
            // Keeps only the first 200 bytes of a real font file, so it begins properly but its
            // data is missing. Both inputs must return null without throwing, and together log
            // exactly two errors.
            Assert.Null(Font.FromBytes("cut", data.AsSpan(0, 200).ToArray()));
            Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Words_wrap_at_the_rectangle_width_and_lines_align()
    {
        var font = Font.Default;
        // Four advances have three gaps between them, hence three kerning pairs.
        var word = font.Advance('m', 20) * 4 + font.Kerning('m', 'm', 20) * 3;
        var space = font.Advance(' ', 20);
        // Room for two words and a space, not three.
        var label = MakeLabel(word * 2 + space + 1, "mmmm mmmm mmmm\nmm");
        var layout = label.Layout;
        Assert.Equal(3, layout.LineCount);
        var lines = layout.Glyphs.GroupBy(g => g.Line).Select(g => new string(g.Select(x => (char)x.Codepoint).ToArray())).ToArray();
        // The space where the line wraps and the newline leave no glyph behind, while the space
        // inside the first line keeps one.
        Assert.Equal(new[] { "mmmm mmmm", "mmmm", "mm" }, lines);
        Assert.All(layout.Glyphs.Where(g => g.Line == 1 || g.Line == 2), g => Assert.True(g.Baseline.X < label.RectTransform.Rect.XMin + word + 0.01f));

        // A single word longer than the line breaks between characters; without wrapping it stays whole.
        label.Value = "mmmmmmmmmmmm";
        // Twelve letters meet a box with room for eight, a space and one pixel, so the word takes
        // two lines.
        Assert.Equal(2, label.LineCount);
        label.WordWrap = false;
        Assert.Equal(1, label.LineCount);

        // Right alignment puts the line's end at the right edge; centred text is centred vertically too.
        label.WordWrap = true;
        label.Value = "mm";
        label.Alignment = TextAnchor.MiddleRight;
        // Layout is read anew here; the layout variable above was taken for the first value and
        // alignment.
        var last = label.Layout.Glyphs[^1];
        Assert.Equal(label.RectTransform.Rect.XMax, last.Baseline.X + last.Advance, 2);
        // Averages the top and bottom of the line box. The label's local origin is its centre, so
        // a vertically centred line has its middle at 0.
        var mid = (last.Baseline.Y + font.Ascent(20) + last.Baseline.Y + font.Descent(20)) / 2;
        Assert.Equal(0f, mid, 2);
    }

    [Fact]
    public void Links_are_found_under_a_screen_point_and_markup_is_not_drawn()
    {
        var label = MakeLabel(1000, "Read the <link=\"we\">privacy policy</link> and our <link='partners'><color=#FF0000>partners</color></link>.");
        var layout = label.Layout;
        Assert.Equal("Read the privacy policy and our partners.", new string(layout.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(new[] { "we", "partners" }, layout.Links.Select(l => l.Id));
        Assert.Equal(Color.Red, layout.Glyphs.First(g => g.Codepoint == 'p' && g.Link == 1).Color);

        Vector2 ScreenOf(Vector2 local) => new(local.X + 270, local.Y + 480); // the label sits centred on a 1:1 canvas
        // Picks the space between "privacy" and "policy", showing that a gap inside a link can be
        // hit like its letters. The offset (1, 5) moves the point from the glyph's baseline start
        // to just inside the line.
        var space = layout.Glyphs.First(g => g.Link == 0 && g.Codepoint == ' ');
        Assert.Equal("we", label.FindLinkAt(ScreenOf(space.Baseline + new Vector2(1, 5))));
        var partners = layout.Glyphs.Last(g => g.Link == 1);
        Assert.Equal("partners", label.FindLinkAt(ScreenOf(partners.Baseline + new Vector2(1, 5))));
        Assert.Equal(1, label.FindLinkIndexAt(ScreenOf(partners.Baseline + new Vector2(1, 5))));
        var read = layout.Glyphs[0];
        Assert.Null(label.FindLinkAt(ScreenOf(read.Baseline + new Vector2(1, 5))));
        // Same x as the hit above but 200 units higher, so only the vertical bound can reject it.
        Assert.Null(label.FindLinkAt(ScreenOf(space.Baseline + new Vector2(1, 200))));

        // Unknown tags and a lone '<' stay as text.
        label.Value = "a <wave>b</wave> < c";
        Assert.Equal("a <wave>b</wave> < c", new string(label.Layout.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
    }

    [Fact]
    public void A_link_split_over_two_lines_is_found_on_both()
    {
        var font = Font.Default;
        // Ten x widths hold "xxx yyyy" but not "zzzz" as well, so the wrap falls inside the link
        // and gives it one box per line.
        var width = font.Advance('x', 20) * 10;
        var label = MakeLabel(width, "xxx <link=\"a\">yyyy zzzz</link>");
        var layout = label.Layout;
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(2, layout.Links[0].Boxes.Count);
        // LinkAt on the layout takes label coordinates, so no screen conversion is needed here,
        // unlike FindLinkAt.
        foreach (var g in layout.Glyphs.Where(g => g.Codepoint is 'y' or 'z'))
            Assert.Equal("a", layout.LinkAt(g.Baseline + new Vector2(g.Advance / 2, 3)));
    }

    [Theory]
    [InlineData("Nice!", 1f)] // fits: keeps its size
    [InlineData("Squeaky clean!", 0f)] // too wide: shrinks onto one line
    [InlineData("LEVEL 9999 COMPLETED!", 0f)]
    public void A_best_fit_label_shrinks_until_its_line_fits_the_box(string value, float keeps)
    {
        var font = Font.Default;
        var width = font.Advance('m', 20) * 6;
        var label = MakeLabel(width, value);
        label.BestFit = true;
        label.MinFontSize = 4;
        label.RectTransform.SizeDelta = new Vector2(width, 40);

        Assert.Equal(1, label.LineCount);
        Assert.True(label.Layout.Width <= width + 0.01f, $"{label.Layout.Width} wide in a {width} box");
        Assert.True(label.Layout.Height <= 40f);
        if (keeps == 1f)
        {
            Assert.Equal(20f, label.LaidOutFontSize);
        }
        else
        {
            Assert.InRange(label.LaidOutFontSize, 4f, 19.9f);
            // As large as fits: only a hair smaller than the box allows.
            Assert.True(label.Layout.Width > width * 0.97f, $"{label.Layout.Width} of {width}: shrunk more than needed");
        }

        // Without best fit it is drawn at its own size again; a box too small even for the floor wraps the text there.
        label.BestFit = false;
        Assert.Equal(20f, label.LaidOutFontSize);
        // The short value stops here, since the wrapping check below relies on text too wide for
        // three m widths at size 18.
        if (keeps == 1f)
            return;
        label.BestFit = true;
        label.MinFontSize = 18;
        // The floor of 18 outranks fitting on one line: the size stops there and the text wraps,
        // with the 400 height leaving room for the extra lines.
        label.RectTransform.SizeDelta = new Vector2(font.Advance('m', 20) * 3, 400);
        Assert.Equal(18f, label.LaidOutFontSize);
        Assert.True(label.LineCount > 1);
    }
}
