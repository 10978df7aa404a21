using System.Diagnostics;
using System.Text.Json;

namespace Corvalune.Desktop.Tests.Support;

/// <summary>
/// The built game in a real window on a private Xvfb display, played with xdotool as a
/// player would (keys and clicks reach raylib through X), and read back through its
/// analytics file.
/// </summary>
public sealed class PlayerWindow : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly Process game;
    private readonly string windowId;

    private PlayerWindow(VirtualDisplay display, Process game, string windowId, string dataDir)
    {
        this.display = display;
        this.game = game;
        this.windowId = windowId;
        this.dataDir = dataDir;
    }

    public string dataDir { get; }

    /// <summary>Opens the game's window with these options (the data folder is added).</summary>
    public static PlayerWindow Start(string dataDir, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        // A display of its own for the game's process; this process's windows stay where they are.
        var display = new VirtualDisplay(forThisProcess: false);
        var env = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["DISPLAY"] = display.name };
        var game = Executable.Launch(env, args.Concat(new[] { "--data-dir", dataDir }).ToArray());
        string? id = null;
        var limit = DateTime.UtcNow.AddSeconds(60);
        while (id is null && DateTime.UtcNow < limit && !game.HasExited)
        {
            id = display.XdoTool("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "Corvalune")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id is null)
            {
                Thread.Sleep(250);
            }
        }
        if (id is null)
        {
            StopProcess(game);
            display.Dispose();
            throw new InvalidOperationException("the game's window never appeared");
        }
        return new PlayerWindow(display, game, id, dataDir);
    }

    /// <summary>Holds a key long enough for a frame to see it (xdotool key names: Return, Escape, Left).</summary>
    public void Key(string name)
    {
        display.XdoTool("keydown", "--window", windowId, name);
        Thread.Sleep(120);
        display.XdoTool("keyup", "--window", windowId, name);
        Thread.Sleep(80);
    }

    /// <summary>A click at a point of the window, in its own pixels.</summary>
    public void Click(int x, int y)
    {
        display.XdoTool("mousemove", "--window", windowId, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        display.XdoTool("mousedown", "1");
        Thread.Sleep(120);
        display.XdoTool("mouseup", "1");
        Thread.Sleep(80);
    }

    /// <summary>The analytics events written so far, by name, in order (each is logged to two services).</summary>
    public List<string> Events()
    {
        string path = Path.Combine(dataDir, "analytics.jsonl");
        var names = new List<string>();
        if (!File.Exists(path))
        {
            return names;
        }
        string text;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
        {
            text = reader.ReadToEnd();
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("service", out var service) && service.GetString() == "analytics")
                {
                    names.Add(doc.RootElement.GetProperty("name").GetString() ?? "");
                }
            }
            catch (JsonException)
            {
                // The line being written.
            }
        }
        return names;
    }

    /// <summary>Waits until an event has been written; fails with the events seen after <paramref name="seconds"/>.</summary>
    public List<string> WaitForEvent(string name, double seconds)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var events = Events();
            if (events.Contains(name))
            {
                return events;
            }
            if (DateTime.UtcNow >= limit || game.HasExited)
            {
                throw new TimeoutException($"no \"{name}\" within {seconds} s; events: {string.Join(", ", events)}");
            }
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        StopProcess(game);
        display.Dispose();
    }

    private static void StopProcess(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        p.Dispose();
    }
}
