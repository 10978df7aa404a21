using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Corvalune.Engine.Core;

namespace Corvalune.Desktop.Replay;

/// <summary>A recording that cannot be played: damaged, cut short, of another format or of another build.</summary>
public sealed class RecordingRefusedException(string message) : Exception(message);

/// <summary>
/// The recording format: one gzip stream holding a JSON header line, then binary frames
/// (tag 1: delta, window state, the frame's real clock, the outside answers run, the
/// random state when something outside the frame drew from it, the bot's moves past the
/// buttons, the count of roads run when a playtest set it, and the whole input), then
/// an end record (tag 2) with the frame count and a hash of every frame's bytes.
/// </summary>
public static class RecordingFile
{
    /// <summary>The header's "format" member.</summary>
    public const string Format = "corvalune-recording";

    /// <summary>The format's version; a reader refuses any other.</summary>
    public const int Version = 1;

    internal const byte FrameTag = 1;
    internal const byte EndTag = 2;

    /// <summary>Reads and checks a whole recording; throws <see cref="RecordingRefusedException"/> with the reason.</summary>
    public static RecordedRun Load(string path, BuildIdentity build)
    {
        byte[] data;
        try
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var buffer = new MemoryStream();
            gzip.CopyTo(buffer);
            data = buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new RecordingRefusedException("the file is damaged (not a whole gzip stream)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingRefusedException(e.Message);
        }
        int newline = Array.IndexOf(data, (byte)'\n');
        if (newline < 0)
        {
            throw new RecordingRefusedException("the file is damaged (no header)");
        }
        JsonObject header;
        try
        {
            header = JsonNode.Parse(Encoding.UTF8.GetString(data, 0, newline)) as JsonObject
                ?? throw new RecordingRefusedException("the file is damaged (the header is not an object)");
        }
        catch (System.Text.Json.JsonException)
        {
            throw new RecordingRefusedException("the file is damaged (the header is not JSON)");
        }
        if ((string?)header["format"] != Format)
        {
            throw new RecordingRefusedException("the file is not a Corvalune recording");
        }
        if ((int?)header["version"] != Version)
        {
            throw new RecordingRefusedException($"the recording is of format version {header["version"]?.ToJsonString() ?? "?"}; this build reads version {Version}");
        }
        var recordedBuild = BuildIdentity.FromJson(header["build"] as JsonObject);
        if (recordedBuild is null)
        {
            throw new RecordingRefusedException("the file is damaged (no build in the header)");
        }
        if (recordedBuild != build)
        {
            throw new RecordingRefusedException($"it was recorded by another build ({recordedBuild}); this is {build}");
        }
        var run = RecordedRun.FromHeader(header) ?? throw new RecordingRefusedException("the file is damaged (the header misses a member)");
        run.SetFrames(data, newline + 1);
        return run;
    }

    internal static ulong Hash(ulong hash, ReadOnlySpan<byte> bytes)
    {
        // FNV-1a: enough to tell damage, not meant to stop forgery.
        foreach (byte b in bytes)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        return hash;
    }

    internal const ulong HashStart = 14695981039346656037UL;

    internal static void WriteFrame(BinaryWriter w, in FrameRecord frame, InputState input)
    {
        w.Write(frame.delta);
        w.Write((byte)frame.flags);
        if ((frame.flags & FrameFlags.RealClock) != 0)
        {
            w.Write(frame.real);
        }
        w.Write7BitEncodedInt(frame.outsideActions);
        if ((frame.flags & FrameFlags.Random) != 0)
        {
            var (a, b, c, d) = frame.random;
            w.Write(a);
            w.Write(b);
            w.Write(c);
            w.Write(d);
        }
        if ((frame.flags & FrameFlags.Shortcut) != 0)
        {
            w.Write((byte)frame.shortcut);
        }
        if ((frame.flags & FrameFlags.Track) != 0)
        {
            w.Write7BitEncodedInt(frame.track);
        }
        input.WriteTo(w);
    }

    internal static FrameRecord ReadFrame(BinaryReader r, InputState input)
    {
        var frame = new FrameRecord { delta = r.ReadSingle(), flags = (FrameFlags)r.ReadByte() };
        if ((frame.flags & FrameFlags.RealClock) != 0)
        {
            frame.real = r.ReadDouble();
        }
        frame.outsideActions = r.Read7BitEncodedInt();
        if ((frame.flags & FrameFlags.Random) != 0)
        {
            frame.random = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        }
        if ((frame.flags & FrameFlags.Shortcut) != 0)
        {
            frame.shortcut = (Autoplay.BotShortcut)r.ReadByte();
        }
        if ((frame.flags & FrameFlags.Track) != 0)
        {
            frame.track = r.Read7BitEncodedInt();
        }
        input.ReadFrom(r);
        return frame;
    }
}

/// <summary>What a frame carries beside its input.</summary>
[Flags]
public enum FrameFlags : byte
{
    /// <summary>Nothing more.</summary>
    None = 0,
    /// <summary>The window had lost the focus.</summary>
    FocusLost = 1,
    /// <summary>The window was minimised.</summary>
    Minimized = 2,
    /// <summary>A window host told the game its focus this frame.</summary>
    WindowState = 4,
    /// <summary>The frame's real clock follows.</summary>
    RealClock = 8,
    /// <summary>Something outside the frame (the bot) drew random numbers: the state to put back follows.</summary>
    Random = 16,
    /// <summary>The bot acted without a button before the frame (which way follows).</summary>
    Shortcut = 32,
    /// <summary>Something outside the frame (a playtest) set the count of roads run: the count to put back follows.</summary>
    Track = 64,
}

/// <summary>One recorded frame beside its input.</summary>
public struct FrameRecord
{
    /// <summary>The frame's unscaled delta.</summary>
    public float delta;

    /// <summary>What else the frame carries.</summary>
    public FrameFlags flags;

    /// <summary>The real clock the frame saw.</summary>
    public double real;

    /// <summary>Actions from outside the frame (loads, fetches, timers) it ran.</summary>
    public int outsideActions;

    /// <summary>The random state at the frame's start.</summary>
    public (uint, uint, uint, uint) random;

    /// <summary>What the bot did without a button before the frame.</summary>
    public Autoplay.BotShortcut shortcut;

    /// <summary>The count of roads run, set before the frame.</summary>
    public int track;
}
