using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One decoded picture in a buffer that is reused: RGBA bytes, bottom row first as textures keep texels, with its
/// place in the stream (frames decoded before it since decoding started, and which pass of a loop it belongs to).
/// </summary>
internal sealed class VideoFrame
{
    public VideoFrame(int width, int height) => Bytes = new byte[width * height * 4];

    public byte[] Bytes { get; }

    public ReadOnlySpan<Color32> Texels => MemoryMarshal.Cast<byte, Color32>(Bytes);

    public long Index { get; set; }

    public int Pass { get; set; }
}
