using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Corvalune.Design;
using Corvalune.Desktop.Replay;
using Corvalune.Engine.Core;
using Corvalune.Services.Store;

namespace Corvalune.Desktop.Design;

/// <summary>
/// Records a playtest run in memory as a recording that <c>--replay FILE --headless</c> plays
/// back: the run's seed, its document and a store that starts at its road, then every frame.
/// </summary>
public sealed class PlaytestRecorder : IPlaytestFrameObserver, IDisposable
{
    private readonly JsonObject header;
    private readonly MemoryStream buffer = new();
    private readonly FrameCapture capture = new();
    private RecordingWriter? writer;

    private PlaytestRecorder(JsonObject header) => this.header = header;

    /// <summary>The recorded run once it is over; null before.</summary>
    public byte[]? recording { get; private set; }

    /// <summary>A maker of recorders for the runs of a playtest of <paramref name="options"/>.</summary>
    public static Func<int, PlaytestRecorder> For(PlaytestOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var files = new JsonObject();
        foreach (var (name, bytes) in StartFiles(options.road))
        {
            files[name] = Convert.ToBase64String(bytes);
        }
        JsonObject? remote = options.document is { } doc
            ? new JsonObject { ["source"] = "playtest-document.json", ["content"] = Encoding.UTF8.GetString(doc) }
            : null;
        var header = new JsonObject
        {
            ["build"] = BuildIdentity.Current.ToJson(),
            ["seed"] = 0,
            ["dev"] = false,
            ["autoplay"] = false,
            ["headless"] = true,
            ["realClock"] = false,
            ["remoteConfig"] = remote,
            ["startFiles"] = files,
        };
        string text = header.ToJsonString();
        // A run's seed is its number.
        return run =>
        {
            var own = (JsonObject)JsonNode.Parse(text)!;
            own["seed"] = run;
            return new PlaytestRecorder(own);
        };
    }

    /// <summary>The data folder a run starts from: a store holding the road it begins at, if any.</summary>
    public static Dictionary<string, byte[]> StartFiles(int? road)
    {
        if (road is not { } start)
        {
            return new Dictionary<string, byte[]>(StringComparer.Ordinal);
        }
        string folder = Path.Combine(Path.GetTempPath(), $"corvalune-playtest-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            using (var store = new SqliteKeyValueStore(folder))
            {
                store.SetInt("INIT_LEVEL", start);
            }
            return DataFolderSnapshot.Capture(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        writer = new RecordingWriter(buffer, header, CompressionLevel.Fastest);
        capture.Attach(world);
    }

    public void BeforeStep(World world, float delta)
    {
        ArgumentNullException.ThrowIfNull(world);
        writer!.Write(capture.Take(world, delta), world.input);
    }

    public void AfterStep(World world) => capture.Stepped(world);

    public void Finish(World world)
    {
        FrameCapture.Detach(world);
        writer?.Dispose();
        writer = null;
        recording = buffer.ToArray();
        buffer.Dispose();
    }

    /// <summary>Lets go of a run that never finished.</summary>
    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
        buffer.Dispose();
    }
}
