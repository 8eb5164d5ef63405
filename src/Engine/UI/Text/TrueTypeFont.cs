/*
 * Turns the raw bytes of a font into lookup tables once, so that later queries touch only
 * dictionaries and an array. Parse creates the object and runs Read, which finds the tables
 * through the font's directory, takes the scalar metrics, then fills the advances, the character
 * map and the optional kerning in turn. Callers go from code point to glyph index with GlyphIndex,
 * and from glyph index to widths and pair adjustments with Advance and Kerning. Damage in the
 * required tables surfaces as InvalidDataException, while unreadable kerning is dropped.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The metrics of a TrueType or OpenType font file read in managed code: units per em, ascender, descender and
/// line gap, the character-to-glyph map, advance widths and pair kerning from the 'kern' table. Text layout uses
/// these so that wrapping and hit tests are the same with and without a window; the window draws glyph images
/// from the same file at the positions the layout computed.
/// </summary>
public sealed class TrueTypeFont
{
    /// <summary>
    /// Code points that the font maps to glyph 0 are left out, so a missing key and "no glyph" mean
    /// the same thing to HasGlyph and GlyphIndex.
    /// </summary>
    private readonly Dictionary<int, ushort> _glyphByCodepoint = new();
    /// <summary>
    /// Keyed by the left glyph in the high 16 bits and the right glyph in the low 16, the layout
    /// the file itself uses. Left 3 and right 5 give 0x00030005.
    /// </summary>
    private readonly Dictionary<uint, short> _kerning = new();
    /// <summary>
    /// Indexed by glyph; holds at least one entry once Read has succeeded.
    /// </summary>
    private ushort[] _advances = Array.Empty<ushort>();

    private TrueTypeFont()
    {
    }

    public int UnitsPerEm { get; private set; } = 1000;

    /// <summary>Height above the baseline, in font units.</summary>
    public int Ascender { get; private set; }

    /// <summary>Depth below the baseline, in font units (negative).</summary>
    public int Descender { get; private set; }

    public int LineGap { get; private set; }

    public int GlyphCount { get; private set; }

    public int KerningPairCount => _kerning.Count;

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> on a damaged or unsupported file.</summary>
    public static TrueTypeFont Parse(ReadOnlySpan<byte> data)
    {
        // Bounds are not checked ahead of each read: a slice outside the data throws, and that is
        // translated here. An InvalidDataException raised by the readers passes through unchanged.
        try
        {
            var font = new TrueTypeFont();
            font.Read(data);
            return font;
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("The font file is truncated or damaged.", ex);
        }
    }

    public bool HasGlyph(int codepoint) => _glyphByCodepoint.ContainsKey(codepoint);

    public ushort GlyphIndex(int codepoint) => _glyphByCodepoint.TryGetValue(codepoint, out var g) ? g : (ushort)0;

    /// <summary>Advance width of a glyph in font units.</summary>
    public int Advance(ushort glyph)
    {
        if (_advances.Length == 0)
            return UnitsPerEm / 2;
        // A glyph index past the table gets the last advance, in line with how ReadAdvances fills
        // its tail.
        return glyph < _advances.Length ? _advances[glyph] : _advances[^1];
    }

    /// <summary>Kerning adjustment between two glyphs in font units (usually negative or zero).</summary>
    public int Kerning(ushort left, ushort right) =>
        _kerning.Count > 0 && _kerning.TryGetValue(((uint)left << 16) | right, out var k) ? k : 0;

    private void Read(ReadOnlySpan<byte> data)
    {
        var offset = 0;
        if (data.Length >= 12 && U32(data, 0) == 0x74746366u)
            offset = (int)U32(data, 12); // font collection: the first font
        var tableCount = U16(data, offset + 4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1, hmtx = -1, kern = -1;
        // Directory records are 16 bytes each and follow a 12-byte header. Their table offsets
        // count from the start of the data, even inside a collection, so the font's own offset is
        // not added to them.
        for (var i = 0; i < tableCount; i++)
        {
            var record = offset + 12 + i * 16;
            var tag = U32(data, record);
            var tableOffset = (int)U32(data, record + 8);
            switch (tag)
            {
                case 0x68656164: head = tableOffset; break; // 'head'
                case 0x68686561: hhea = tableOffset; break; // 'hhea'
                case 0x6D617870: maxp = tableOffset; break; // 'maxp'
                case 0x636D6170: cmap = tableOffset; break; // 'cmap'
                case 0x686D7478: hmtx = tableOffset; break; // 'hmtx'
                case 0x6B65726E: kern = tableOffset; break; // 'kern'
            }
        }
        // maxp and kern may be absent: the glyph count then falls back to the metric count, and
        // kerning stays empty.
        if (head < 0 || hhea < 0 || cmap < 0 || hmtx < 0)
            throw new InvalidDataException("The font file lacks one of the tables head, hhea, cmap, hmtx.");
        UnitsPerEm = U16(data, head + 18);
        if (UnitsPerEm is < 16 or > 16384)
            throw new InvalidDataException($"The font file has an implausible units-per-em value {UnitsPerEm}.");
        Ascender = S16(data, hhea + 4);
        Descender = S16(data, hhea + 6);
        LineGap = S16(data, hhea + 8);
        var metricCount = U16(data, hhea + 34);
        // Must be set before ReadAdvances, which sizes its array from it.
        GlyphCount = maxp >= 0 ? U16(data, maxp + 4) : metricCount;
        ReadAdvances(data, hmtx, metricCount);
        ReadCmap(data, cmap);
        if (kern >= 0)
        {
            // Pairs stored before a failing read are cleared as well, so kerning is never left
            // half loaded.
            try
            {
                ReadKern(data, kern);
            }
            catch (ArgumentOutOfRangeException)
            {
                // A damaged kerning table only costs the kerning.
                _kerning.Clear();
            }
        }
    }

    private void ReadAdvances(ReadOnlySpan<byte> data, int hmtx, int metricCount)
    {
        var count = Math.Max(metricCount, GlyphCount);
        _advances = new ushort[Math.Max(count, 1)];
        ushort last = 0;
        for (var g = 0; g < _advances.Length; g++)
        {
            // Each record is 4 bytes with the advance in the first two. Glyphs beyond the records
            // repeat the last one: advances 500 and 600 with four glyphs give 500, 600, 600, 600.
            if (g < metricCount)
                last = U16(data, hmtx + g * 4);
            _advances[g] = last;
        }
    }

    private void ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        var subtables = U16(data, cmap + 2);
        var best = -1;
        var bestScore = -1;
        for (var i = 0; i < subtables; i++)
        {
            var platform = U16(data, cmap + 4 + i * 8);
            var encoding = U16(data, cmap + 6 + i * 8);
            var sub = cmap + (int)U32(data, cmap + 8 + i * 8);
            var format = U16(data, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            // Format 12 beats format 4 because it reaches code points above 0xFFFF. Other formats
            // score -1, which never exceeds the starting best, so a font with only those is
            // rejected below. On a tie the earlier subtable stays.
            var score = format == 12 ? 2 : format == 4 ? 1 : -1;
            if (score > bestScore)
            {
                bestScore = score;
                best = sub;
            }
        }
        if (best < 0)
            throw new InvalidDataException("The font file has no Unicode character map.");
        if (U16(data, best) == 12)
            ReadFormat12(data, best);
        else
            ReadFormat4(data, best);
    }

    private void ReadFormat4(ReadOnlySpan<byte> data, int sub)
    {
        var segCount = U16(data, sub + 6) / 2;
        var endCodes = sub + 14;
        // The extra 2 bytes skip a padding field between the end codes and the start codes.
        var startCodes = endCodes + segCount * 2 + 2;
        var deltas = startCodes + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(data, endCodes + s * 2);
            int start = U16(data, startCodes + s * 2);
            var delta = S16(data, deltas + s * 2);
            int rangeOffset = U16(data, rangeOffsets + s * 2);
            // 0xFFFF is excluded because the closing segment uses it as an end marker, not as a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask makes the sum wrap at 16 bits: code 65 with delta -29 gives glyph 36,
                // and code 10 with delta -20 gives 65526.
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own entry, not from the subtable. For
                    // segment 2, range offset 8 and the fourth character, the glyph is read at
                    // rangeOffsets + 4 + 8 + 6.
                    var at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(data, at);
                    // Zero here means a missing glyph, so the delta must not turn it into a real
                    // index.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    _glyphByCodepoint[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> data, int sub)
    {
        var groups = U32(data, sub + 12);
        for (var i = 0u; i < groups; i++)
        {
            var at = sub + 16 + (int)i * 12;
            var start = U32(data, at);
            var end = U32(data, at + 4);
            var glyph = U32(data, at + 8);
            if (end < start || end - start > 0x10FFFF)
                throw new InvalidDataException("The font file's character map has a bad range.");
            // Glyphs rise in step with the characters: a group starting at 0x1F600 with glyph 500
            // maps 0x1F602 to 502.
            for (var c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0 && glyph <= ushort.MaxValue)
                    _glyphByCodepoint[(int)c] = (ushort)glyph;
            }
        }
    }

    private void ReadKern(ReadOnlySpan<byte> data, int kern)
    {
        var version = U16(data, kern);
        if (version != 0)
            return; // the Apple variant carries no pairs we use
        var tables = U16(data, kern + 2);
        var at = kern + 4;
        for (var t = 0; t < tables; t++)
        {
            var length = U16(data, at + 2);
            var coverage = U16(data, at + 4);
            // The high byte of the coverage holds the format and the lowest bit marks horizontal
            // kerning, so 0x0001 is a horizontal format 0 subtable.
            var format = coverage >> 8;
            var horizontal = (coverage & 1) != 0;
            if (format == 0 && horizontal)
            {
                var pairs = U16(data, at + 6);
                for (var p = 0; p < pairs; p++)
                {
                    // Pairs start after a 6-byte subtable header and 8 bytes of pair count and
                    // search fields. The two glyph indices are read as one number, which is
                    // already the dictionary key; a pair repeated later replaces the earlier
                    // value.
                    var pair = at + 14 + p * 6;
                    _kerning[U32(data, pair)] = S16(data, pair + 4);
                }
            }
            // Subtables of other kinds are stepped over by their length too.
            at += length;
        }
    }

    /// <summary>
    /// Font files store numbers big-endian whatever the machine's order. Slice throws when the
    /// range leaves the data, which Parse and the kerning fallback rely on.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static short S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
