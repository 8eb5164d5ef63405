/*
 * Turns a grid of texels into a complete PNG in memory, and can save it to disk. Encode flattens
 * the rows, compresses them as one zlib stream and frames the result as header, data and end
 * chunks. WriteChunk adds the length and checksum to each, using a lookup table built once when
 * the type is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>Writes texels (bottom row first) as a PNG image, 8 bits per channel, RGBA or RGB.</summary>
public static class PngWriter
{
    private static readonly uint[] _crcTable = BuildCrcTable();

    public static byte[] Encode(ReadOnlySpan<Color32> texels, int width, int height, bool hasAlpha)
    {
        var channels = hasAlpha ? 4 : 3;
        // Each row takes one extra byte for its filter type: 2 x 2 RGB needs (2 * 3 + 1) * 2 = 14
        // bytes.
        var raw = new byte[(width * channels + 1) * height];
        var o = 0;
        // PNG stores the top row first; texels are stored bottom row first.
        for (var y = height - 1; y >= 0; y--)
        {
            raw[o++] = 0; // filter: none
            var row = texels.Slice(y * width, width);
            for (var x = 0; x < width; x++)
            {
                raw[o++] = row[x].R;
                raw[o++] = row[x].G;
                raw[o++] = row[x].B;
                if (hasAlpha)
                    raw[o++] = row[x].A;
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this must finish before
        // the compressed bytes are copied into IDAT.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = (byte)(hasAlpha ? 6 : 2); // colour type: RGBA or RGB
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Write(string path, ReadOnlySpan<Color32> texels, int width, int height, bool hasAlpha)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        // Encoding completes before the file is opened, so if it throws, an existing file keeps
        // its content.
        File.WriteAllBytes(path, Encode(texels, width, height, hasAlpha));
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value passes through
        // both calls and is inverted only once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(buf, crc);
        s.Write(buf);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight steps, low bit first: 128 shifts down to 1 in seven, and the eighth gives
            // 0xEDB88320.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
