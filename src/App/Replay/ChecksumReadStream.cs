using System.IO.Hashing;

namespace App.Replay;

/// <summary>
/// Passes reads through from another stream while it keeps the CRC-32 and the length of what went by, so a reader
/// can check them against a gzip trailer (the decoder accepts a stream whose trailer is cut off).
/// </summary>
internal sealed class ChecksumReadStream(Stream inner) : Stream
{
    private readonly Crc32 _crc = new();

    /// <summary>Bytes read so far.</summary>
    public long BytesRead { get; private set; }

    public uint Crc => _crc.GetCurrentHashAsUInt32();

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => BytesRead;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var read = inner.Read(buffer);
        _crc.Append(buffer[..read]);
        BytesRead += read;
        return read;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
