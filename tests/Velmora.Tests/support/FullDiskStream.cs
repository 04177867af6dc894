namespace Velmora.Tests.Support;

/// <summary>
/// A stream on a disk that is full or failing: writes may be taken into a buffer, but every flush,
/// every write past <paramref name="acceptBytes"/> and the final close fail as the system would.
/// </summary>
internal sealed class FullDiskStream(int acceptBytes = 0, string message = "No space left on device") : Stream
{
    private long taken;

    public int Failures { get; private set; }
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => taken;
    public override long Position { get => taken; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (taken + count > acceptBytes)
        {
            Failures++;
            throw new IOException(message);
        }
        taken += count;
    }

    public override void Flush()
    {
        Failures++;
        throw new IOException(message);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Failures++;
            throw new IOException(message);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
