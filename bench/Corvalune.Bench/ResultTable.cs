using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvalune.Bench;

/// <summary>The figures of one bench run: printed as a table and written as JSON (and Markdown beside it).</summary>
public sealed class ResultTable
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly List<Figure> figures = new();
    private readonly List<GroupRun> groups = new();
    private string currentGroup = "";

    /// <summary>A group of figures as it ran: the load average at its start and end, and its length.</summary>
    public sealed record GroupRun(string name, string loadStart, string loadEnd, double seconds);

    /// <summary>The rows so far.</summary>
    public IReadOnlyList<Figure> rows => figures;

    /// <summary>The groups run so far.</summary>
    public IReadOnlyList<GroupRun> groupRuns => groups;

    /// <summary>Adds a row to the group running now (a row read from a child keeps the parent's group).</summary>
    public void Add(Figure figure) => figures.Add(figure with { group = currentGroup });

    /// <summary>Runs <paramref name="measure"/> as group <paramref name="name"/>, with the load average read before and after.</summary>
    public void Group(string name, Action measure)
    {
        string start = LoadAverage.Read();
        var clock = Stopwatch.StartNew();
        currentGroup = name;
        Console.Error.WriteLine($"bench: {name} (load {start})");
        try
        {
            measure();
        }
        finally
        {
            currentGroup = "";
            groups.Add(new GroupRun(name, start, LoadAverage.Read(), clock.Elapsed.TotalSeconds));
        }
    }

    private string Load(Figure f)
    {
        var g = groups.LastOrDefault(g => g.name == f.group);
        return g is null ? "" : $"{LoadAverage.OneMinute(g.loadStart)} -> {LoadAverage.OneMinute(g.loadEnd)}";
    }

    /// <summary>A fixed-width table, one figure a line, the detail last.</summary>
    public string Format()
    {
        if (figures.Count == 0)
        {
            return "no figures\n";
        }
        int w0 = Math.Max(6, figures.Max(f => f.name.Length));
        int w1 = Math.Max(6, figures.Max(f => f.target.Length));
        int w2 = Math.Max(5, figures.Max(f => f.value.Length));
        int w3 = Math.Max(4, figures.Max(f => Load(f).Length));
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"{"figure".PadRight(w0)}  {"target".PadRight(w1)}  {"value".PadRight(w2)}  result   {"load".PadRight(w3)}  detail");
        sb.AppendLine(new string('-', w0 + w1 + w2 + w3 + 25));
        foreach (var f in figures)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"{f.name.PadRight(w0)}  {f.target.PadRight(w1)}  {f.value.PadRight(w2)}  {f.verdict,-7}  {Load(f).PadRight(w3)}  {f.note}");
        }
        sb.AppendLine();
        foreach (var g in groups)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"{g.name}: {g.seconds:0} s, load average {g.loadStart} at its start, {g.loadEnd} at its end");
        }
        return sb.ToString();
    }

    /// <summary>The same table in Markdown, for the README.</summary>
    public string FormatMarkdown()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| Figure | Target | Value | Result | Load (1 min, start -> end) | Detail |");
        sb.AppendLine("|---|---|---|---|---|---|");
        foreach (var f in figures)
        {
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {Cell(f.name)} | {Cell(f.target)} | {Cell(f.value)} | {f.verdict} | {Load(f)} | {Cell(f.note)} |");
        }
        return sb.ToString();
    }

    private static string Cell(string s) => s.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>Writes the figures with the run's date, machine and groups' load as JSON, and the Markdown table beside it.</summary>
    public void WriteJson(string path, bool markdown = false)
    {
        var doc = new
        {
            date = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            cores = Environment.ProcessorCount,
            os = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            runtime = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
            figures = figures.Select(f =>
            {
                var g = groups.LastOrDefault(g => g.name == f.group);
                return new { f.name, f.value, f.target, result = f.verdict, f.note, f.group, load = g is null ? null : new { start = g.loadStart, end = g.loadEnd } };
            }),
            groups = groups.Select(g => new { g.name, loadStart = g.loadStart, loadEnd = g.loadEnd, seconds = Math.Round(g.seconds, 1) }),
        };
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, JsonSerializer.Serialize(doc, Indented) + "\n");
        if (markdown)
        {
            File.WriteAllText(Path.ChangeExtension(path, ".md"), FormatMarkdown());
        }
    }

    /// <summary>Reads the figures another bench process wrote.</summary>
    public static IEnumerable<Figure> ReadFigures(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var list = new List<Figure>();
        foreach (var f in doc.RootElement.GetProperty("figures").EnumerateArray())
        {
            string result = f.GetProperty("result").GetString() ?? "skipped";
            bool? pass = result == "pass" ? true : result == "miss" ? false : null;
            list.Add(new Figure(
                f.GetProperty("name").GetString() ?? "",
                f.GetProperty("value").GetString() ?? "",
                f.GetProperty("target").GetString() ?? "",
                pass,
                f.GetProperty("note").GetString() ?? ""));
        }
        return list;
    }
}
