/*
 * Holds a writer inside Write so that a test can act while the disk seems stuck. Write signals
 * WriteEntered, waits for the gate, then stores the bytes; the test waits for the signal, does its
 * checks and calls Release. The gate stays open after that, so later writes pass straight through.
 */
namespace Corvalune.Services.Tests.Analytics;

// A disk that hangs: every write waits until the test lets it through.
internal sealed class BlockingStream : Stream
{
    private readonly MemoryStream written = new();
    private readonly ManualResetEventSlim gate = new(false);

    public ManualResetEventSlim WriteEntered { get; } = new(false);

    public bool IsBlocked => WriteEntered.IsSet && !gate.IsSet;

    public void Release() => gate.Set();

    public byte[] Written()
    {
        lock (written)
        {
            return written.ToArray();
        }
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        WriteEntered.Set();
        // Waits before taking the lock, so Written can still be called while a write hangs.
        gate.Wait();
        lock (written)
        {
            written.Write(buffer);
        }
    }

    public override void Flush()
    {
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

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
