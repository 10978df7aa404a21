/*
 * Streams a recording through gzip as one JSON header line, then tagged binary frames, then an end
 * record with the frame count and running hash. Each record is built in a shared scratch buffer
 * before it is compressed, so calls must not overlap. Dispose must come last, as it alone writes
 * the end record.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Replay;

/// <summary>Writes a recording as the frames run; the end record goes in at <see cref="Dispose"/>.</summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream file;
    private readonly GZipStream gzip;
    private readonly MemoryStream scratch = new();
    private readonly BinaryWriter frameWriter;
    /// <summary>
    /// Chained over the uncompressed bytes of each frame, tag included; the header and end record
    /// stay out of it.
    /// </summary>
    private ulong hash = RecordingFile.HashStart;
    private long frames;
    private bool closed;

    /// <summary>Creates <paramref name="path"/> (replacing it) and writes the header.</summary>
    public RecordingWriter(string path, JsonObject header)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        gzip = new GZipStream(file, CompressionLevel.Optimal);
        WriteHeader(header);
        frameWriter = new BinaryWriter(scratch);
    }

    /// <summary>Writes the recording into <paramref name="stream"/>, left open at <see cref="Dispose"/>.</summary>
    public RecordingWriter(Stream stream, JsonObject header, CompressionLevel level)
    {
        // Gives Dispose something harmless to close, since the caller keeps ownership of the
        // stream.
        file = Stream.Null;
        gzip = new GZipStream(stream, level, leaveOpen: true);
        WriteHeader(header);
        frameWriter = new BinaryWriter(scratch);
    }

    /// <summary>
    /// Sets both keys on the caller's own object; the newline marks where the binary records begin.
    /// </summary>
    private void WriteHeader(JsonObject header)
    {
        header["format"] = RecordingFile.Format;
        header["version"] = RecordingFile.Version;
        gzip.Write(Encoding.UTF8.GetBytes(header.ToJsonString() + "\n"));
    }

    /// <summary>Frames written so far.</summary>
    public long frameCount => frames;

    /// <summary>Appends one frame.</summary>
    public void Write(in FrameRecord frame, InputState input)
    {
        // Also pulls the position back to 0, so the buffer is reused from its start.
        scratch.SetLength(0);
        frameWriter.Write(RecordingFile.FrameTag);
        RecordingFile.WriteFrame(frameWriter, frame, input);
        frameWriter.Flush();
        // GetBuffer returns the whole backing array, so the slice cuts off stale bytes past
        // Length.
        var bytes = scratch.GetBuffer().AsSpan(0, (int)scratch.Length);
        hash = RecordingFile.Hash(hash, bytes);
        gzip.Write(bytes);
        frames++;
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        scratch.SetLength(0);
        frameWriter.Write(RecordingFile.EndTag);
        frameWriter.Write(frames);
        frameWriter.Write(hash);
        frameWriter.Flush();
        gzip.Write(scratch.GetBuffer().AsSpan(0, (int)scratch.Length));
        // Goes before the file, because disposing gzip still writes its last compressed bytes
        // there.
        gzip.Dispose();
        file.Dispose();
        frameWriter.Dispose();
    }
}
