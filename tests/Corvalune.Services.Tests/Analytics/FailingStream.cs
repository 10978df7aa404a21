/*
 * Stands for a disk that has failed: Write and Flush throw IOException, so a writer meets the
 * error whichever it calls first.
 */
namespace Corvalune.Services.Tests.Analytics;

internal sealed class FailingStream : Stream
{
    public override void Write(byte[] buffer, int offset, int count) => throw new IOException("disk gone");

    public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("disk gone");

    public override void Flush() => throw new IOException("disk gone");

    public override bool CanRead => false;

    public override bool CanSeek => false;

    /// <summary>
    /// Stays true so that a writer accepts the stream and meets the fault at the write, not at an
    /// earlier capability check.
    /// </summary>
    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
