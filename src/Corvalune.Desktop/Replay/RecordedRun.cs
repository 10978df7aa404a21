using System.Text.Json.Nodes;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Replay;

/// <summary>A loaded, checked recording: the run's settings, its starting files and its frames.</summary>
public sealed class RecordedRun
{
    private byte[] data = [];
    private int framesStart;

    /// <summary>The run's seed.</summary>
    public int seed { get; private init; }

    /// <summary>The run had development build behaviour.</summary>
    public bool dev { get; private init; }

    /// <summary>The bot played it (its input is in the frames; the bot does not play a replay).</summary>
    public bool autoplay { get; private init; }

    /// <summary>The run was headless.</summary>
    public bool headless { get; private init; }

    /// <summary>The run's frames saw a real clock (a window's); headless ones use game time.</summary>
    public bool realClock { get; private init; }

    /// <summary>The --remote-config the run was given, or null.</summary>
    public string? remoteConfigSource { get; private init; }

    /// <summary>That document's content; null when there was none or it could not be read.</summary>
    public string? remoteConfigContent { get; private init; }

    /// <summary>The data folder's files the game reads at start, by name.</summary>
    public IReadOnlyDictionary<string, byte[]> startFiles { get; private init; } = new Dictionary<string, byte[]>();

    /// <summary>Number of frames.</summary>
    public long frameCount { get; private set; }

    internal static RecordedRun? FromHeader(JsonObject header)
    {
        try
        {
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            if (header[nameof(startFiles)] is JsonObject start)
            {
                foreach (var (name, value) in start)
                {
                    // Only plain names: a recording never writes outside the replay's folder.
                    if (name != Path.GetFileName(name) || !DataFolderSnapshot.Names.Contains(name))
                    {
                        return null;
                    }
                    files[name] = Convert.FromBase64String((string)value!);
                }
            }
            var remote = header["remoteConfig"] as JsonObject;
            return new RecordedRun
            {
                seed = (int)header[nameof(seed)]!,
                dev = (bool)header[nameof(dev)]!,
                autoplay = (bool)header[nameof(autoplay)]!,
                headless = (bool)header[nameof(headless)]!,
                realClock = (bool)header[nameof(realClock)]!,
                remoteConfigSource = (string?)remote?["source"],
                remoteConfigContent = (string?)remote?["content"],
                startFiles = files,
            };
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    // Every frame is read once here, so a damaged one is refused before the game starts.
    internal void SetFrames(byte[] bytes, int start)
    {
        data = bytes;
        framesStart = start;
        var scratch = new InputState();
        using var reader = new BinaryReader(new MemoryStream(bytes, start, bytes.Length - start, writable: false));
        ulong hash = RecordingFile.HashStart;
        long frames = 0;
        try
        {
            while (true)
            {
                long at = reader.BaseStream.Position;
                byte tag = reader.ReadByte();
                if (tag == RecordingFile.EndTag)
                {
                    long count = reader.ReadInt64();
                    ulong expected = reader.ReadUInt64();
                    if (count != frames || expected != hash || reader.BaseStream.Position != reader.BaseStream.Length)
                    {
                        throw new RecordingRefusedException("the file is damaged (its frames do not match their check)");
                    }
                    frameCount = frames;
                    return;
                }
                if (tag != RecordingFile.FrameTag)
                {
                    throw new RecordingRefusedException($"the file is damaged (unknown record at frame {frames})");
                }
                RecordingFile.ReadFrame(reader, scratch);
                long end = reader.BaseStream.Position;
                hash = RecordingFile.Hash(hash, bytes.AsSpan(start + (int)at, (int)(end - at)));
                frames++;
            }
        }
        catch (EndOfStreamException)
        {
            throw new RecordingRefusedException($"the file is damaged (cut short after {frames} frames)");
        }
    }

    /// <summary>Reads the frames in order.</summary>
    internal FrameReader OpenFrames() => new(this);

    /// <summary>Reads frames one by one into the game's input.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "A reader over a byte array holds nothing to release.")]
    internal sealed class FrameReader(RecordedRun run)
    {
        private readonly BinaryReader reader = new(new MemoryStream(run.data, run.framesStart, run.data.Length - run.framesStart, writable: false));

        /// <summary>Frames read so far.</summary>
        public long read { get; private set; }

        /// <summary>The next frame into <paramref name="input"/>; false after the last.</summary>
        public bool Next(InputState input, out FrameRecord frame)
        {
            if (read >= run.frameCount || reader.ReadByte() != RecordingFile.FrameTag)
            {
                frame = default;
                return false;
            }
            frame = RecordingFile.ReadFrame(reader, input);
            read++;
            return true;
        }
    }
}
