/*
 * Converts between WAV images in memory and AudioClip, whose samples are interleaved floats.
 * Reading walks the chunk list first, noting the format fields and the data span, and decodes only
 * after the walk, so the two chunks may come in either order. Writing emits one fixed header
 * followed by 16-bit samples, whatever depth the clip was read from. Both directions are static
 * and keep no state between calls.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>RIFF WAVE reading (PCM 8/16/24/32-bit and 32-bit float) and writing (16-bit PCM).</summary>
public static class WavFile
{
    /// <summary>Reads a WAV image; throws <see cref="InvalidDataException"/> on anything malformed.</summary>
    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        var found = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            if (size < 0 || pos + 8 + size > bytes.Length)
                size = bytes.Length - pos - 8; // a truncated last chunk keeps what is there
            var body = bytes.Slice(pos + 8, size);
            // The reads below reach byte 15 of the body, so a shorter chunk is skipped; channels
            // then stays 0 and the check after the loop throws.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]); // extensible: sub-format tag
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A later data chunk replaces an earlier one.
                data = body;
                found = true;
            }
            // Chunks are padded to even length and the pad byte is not in the size: size 5
            // advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + size + (size & 1);
        }
        if (!found || channels < 1 || rate < 1)
            throw new InvalidDataException("missing fmt or data chunk");
        var bytesPerSample = bits / 8;
        // Must come before the division below, since fewer than 8 bits makes bytesPerSample 0.
        if (!((format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32)))
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        // Counts samples across all channels; a trailing partial sample is dropped, so 5 bytes at
        // 16 bits give 2.
        var count = data.Length / bytesPerSample;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128 (0 becomes -1, 128 becomes 0). The sbyte cast
            // carries the sign of a 24-bit sample: FF FF FF gives -1 / 8388608. Floats pass
            // through unscaled.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.Create(name, samples, channels, rate);
    }

    /// <summary>A 16-bit PCM WAV image of the clip.</summary>
    public static byte[] Write(AudioClip clip)
    {
        var data = clip.Data;
        var dataBytes = data.Length * 2;
        // 44 is the 12-byte RIFF header, the 24-byte fmt chunk and the 8-byte data chunk header.
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        // Clamping precedes the cast so loud samples saturate: 1.5 rounds to about 49150 and is
        // stored as 32767.
        for (var i = 0; i < data.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32768f, 32767f));
        return bytes;
    }
}
