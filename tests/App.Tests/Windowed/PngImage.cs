/*
 * Turns a PNG file into a flat array of red, green and blue bytes that tests can probe by column
 * and row. Load walks the chunks, joins the compressed data, inflates it and drops the filter
 * bytes and any alpha. Formats it does not handle end in an InvalidDataException instead of wrong
 * colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace App.Tests.Windowed;

/// <summary>Reads the 8-bit RGB/RGBA PNG files the game writes (filter "none" on every row), top row first.</summary>
internal sealed class PngImage
{
    private readonly byte[] _rgb;

    private PngImage(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at a column and a row counted from the top.</summary>
    public (byte R, byte G, byte B) this[int x, int yFromTop]
    {
        get
        {
            // In a picture 540 wide, column 20 of row 720 starts at (720 * 540 + 20) * 3 =
            // 1166460. A column past the width lands in the next row instead of failing.
            var i = (yFromTop * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G')
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8)
                    throw new InvalidDataException("Only 8-bit channels are read.");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("Only RGB and RGBA are read.") };
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which is
            // skipped unread. The 13-byte header chunk at 8 thus leads to 33.
            at += 12 + length;
        }
        idat.Position = 0;
        // The data chunks are pieces of a single zlib stream, so they are joined before inflating.
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // The extra byte is the filter type that precedes each row: 540 RGBA pixels take 2161
        // bytes.
        var stride = width * channels + 1;
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            if (rows[y * stride] != 0)
                throw new InvalidDataException("Only unfiltered rows are read.");
            for (var x = 0; x < width; x++)
            {
                var src = y * stride + 1 + x * channels;
                var dst = (y * width + x) * 3;
                rgb[dst] = rows[src];
                rgb[dst + 1] = rows[src + 1];
                rgb[dst + 2] = rows[src + 2];
            }
        }
        return new PngImage(width, height, rgb);
    }
}
