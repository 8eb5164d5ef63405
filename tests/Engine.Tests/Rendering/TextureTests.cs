/*
 * Covers how a texture reports committed changes by version, and the header of its PNG encoding.
 */
namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Apply_commits_the_rectangle_of_the_texels_set_since_the_last_apply()
    {
        var tex = new Texture2D(16, 16);
        var v0 = tex.Version;
        tex.SetPixel(3, 4, Color.Red);
        tex.SetPixel(7, 5, Color.Red);
        Assert.Equal(v0, tex.Version); // not committed yet
        tex.Apply();
        // Columns 3 to 7 and rows 4 to 5 were touched, hence a size of 5 by 2.
        Assert.Equal(new RectInt(3, 4, 5, 2), tex.ChangedSince(v0));
        Assert.True(tex.ChangedSince(tex.Version).IsEmpty);

        // A reader that fell too far behind gets the whole texture.
        for (var i = 0; i < 40; i++)
        {
            // The colour alternates so that each of the 40 commits really changes the texel.
            tex.SetPixel(0, 0, i % 2 == 0 ? Color.Blue : Color.Green);
            tex.Apply();
        }
        Assert.Equal(tex.Bounds, tex.ChangedSince(v0));
    }

    [Fact]
    public void Png_encoding_writes_a_valid_header_with_the_size()
    {
        var tex = Texture2D.Solid(3, 2, Color.Green);
        var png = tex.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // The 8-byte signature, chunk length and chunk type come first, so IHDR's big-endian width
        // sits at byte 16 and its height at 20.
        Assert.Equal(3, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }
}
