namespace Engine;

/// <summary>
/// A font for text labels: a TrueType file whose metrics are read in managed code (so layout is the same headless
/// and windowed), or, when no font file can be found, the built-in fallback with fixed metrics that the window
/// draws with its own built-in glyphs.
/// </summary>
public sealed class Font : EngineObject
{
    private static Font? _default;
    private static Font? _defaultBold;

    // Fallback metrics, in fractions of the font size.
    private const float FallbackAscent = 0.8f;
    private const float FallbackDescent = -0.2f;
    private const float FallbackAdvance = 0.55f;

    private Font(string name, string? filePath, byte[]? data, TrueTypeFont? metrics)
    {
        Name = name;
        FilePath = filePath;
        Data = data;
        Metrics = metrics;
    }

    /// <summary>Where the font file was read from, or null for the built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>The font file's bytes (the window loads glyph images from them); null for the built-in font.</summary>
    public byte[]? Data { get; }

    public TrueTypeFont? Metrics { get; }

    public bool IsBuiltin => Metrics is null;

    /// <summary>Characters the window prepares glyph images for: Latin-1, Latin Extended-A, Cyrillic and common punctuation.</summary>
    public static IReadOnlyList<int> StandardCodepoints { get; } = BuildStandardCodepoints();

    /// <summary>The font labels use unless they name another: a system sans-serif font, else the built-in one.</summary>
    public static Font Default
    {
        get => _default ??= LoadDefault();
        set => _default = value;
    }

    /// <summary>The bold face of the system sans-serif font for titles; <see cref="Default"/> when there is none.</summary>
    public static Font DefaultBold
    {
        get => _defaultBold ??= LoadDefaultBold();
        set => _defaultBold = value;
    }

    /// <summary>The built-in fallback font.</summary>
    public static Font Builtin { get; } = new("Builtin", null, null, null);

    /// <summary>Reads a font file; null (with a logged error) when it is missing or damaged.</summary>
    public static Font? FromFile(string path)
    {
        using var phase = StartupTimeline.Measure("font files");
        try
        {
            var data = File.ReadAllBytes(path);
            return FromBytes(Path.GetFileNameWithoutExtension(path), data, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Font: cannot read '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>A font from file bytes; null (with a logged error) when they are not a usable font.</summary>
    public static Font? FromBytes(string name, byte[] data, string? path = null)
    {
        try
        {
            return new Font(name, path, data, TrueTypeFont.Parse(data));
        }
        catch (InvalidDataException ex)
        {
            Log.Error($"Font: '{name}' is not a usable font file: {ex.Message}");
            return null;
        }
    }

    /// <summary>Height of the ascender above the baseline at a size (pixels or UI units).</summary>
    public float Ascent(float size) => Metrics is { } m ? m.Ascender * size / m.UnitsPerEm : FallbackAscent * size;

    /// <summary>Depth of the descender below the baseline at a size (negative).</summary>
    public float Descent(float size) => Metrics is { } m ? m.Descender * size / m.UnitsPerEm : FallbackDescent * size;

    /// <summary>Distance between baselines at a size.</summary>
    public float LineHeight(float size) =>
        Metrics is { } m ? (m.Ascender - m.Descender + m.LineGap) * size / m.UnitsPerEm : (FallbackAscent - FallbackDescent) * size;

    public bool HasGlyph(int codepoint) => Metrics?.HasGlyph(codepoint) ?? (codepoint >= 32 && codepoint < 127);

    /// <summary>Horizontal advance of a character at a size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (Metrics is not { } m)
            return FallbackAdvance * size;
        return m.Advance(m.GlyphIndex(codepoint)) * size / m.UnitsPerEm;
    }

    /// <summary>Kerning between two characters at a size.</summary>
    public float Kerning(int left, int right, float size)
    {
        if (Metrics is not { } m || m.KerningPairCount == 0)
            return 0f;
        return m.Kerning(m.GlyphIndex(left), m.GlyphIndex(right)) * size / m.UnitsPerEm;
    }

    internal override void DestroyNow() => IsDestroyed = true;

    private static Font LoadDefaultBold()
    {
        var path = FontLocator.FindSansSerifBold();
        if (path is not null && FromFile(path) is { } font)
            return font;
        Log.Info("Font: no bold sans-serif font found; titles use the regular face.");
        return Default;
    }

    private static Font LoadDefault()
    {
        var path = FontLocator.FindSansSerif();
        if (path is not null && FromFile(path) is { } font)
        {
            Log.Info($"Font: using '{path}' for UI text.");
            return font;
        }
        Log.Warning("Font: no TrueType font found on this system (install fonts-dejavu-core); UI text uses the built-in fallback font.");
        return Builtin;
    }

    private static int[] BuildStandardCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++)
            list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2122 });
        return list.ToArray();
    }
}
