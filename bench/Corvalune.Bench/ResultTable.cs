using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Corvalune.Bench;

/// <summary>The figures of one bench run: printed as a table and written as JSON.</summary>
public sealed class ResultTable
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly List<Figure> figures = new();

    /// <summary>The rows so far.</summary>
    public IReadOnlyList<Figure> rows => figures;

    public void Add(Figure figure) => figures.Add(figure);

    /// <summary>A fixed-width table, one figure a line.</summary>
    public string Format()
    {
        int w0 = Math.Max(6, figures.Max(f => f.name.Length));
        int w1 = Math.Max(5, figures.Max(f => f.value.Length));
        int w2 = Math.Max(6, figures.Max(f => f.target.Length));
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"{"figure".PadRight(w0)}  {"value".PadRight(w1)}  {"target".PadRight(w2)}  result");
        sb.AppendLine(new string('-', w0 + w1 + w2 + 14));
        foreach (var f in figures)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{f.name.PadRight(w0)}  {f.value.PadRight(w1)}  {f.target.PadRight(w2)}  {f.verdict}");
            if (f.note.Length > 0)
            {
                sb.Append("  (").Append(f.note).Append(')');
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>Writes the figures with the run's date and machine as JSON.</summary>
    public void WriteJson(string path)
    {
        var doc = new
        {
            date = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            cores = Environment.ProcessorCount,
            os = System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            runtime = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
            figures = figures.Select(f => new { f.name, f.value, f.target, result = f.verdict, f.note }),
        };
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }
        File.WriteAllText(path, JsonSerializer.Serialize(doc, Indented) + "\n");
    }

    /// <summary>Reads the figures another bench process wrote.</summary>
    public static IEnumerable<Figure> ReadFigures(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var f in doc.RootElement.GetProperty("figures").EnumerateArray())
        {
            string result = f.GetProperty("result").GetString() ?? "skipped";
            bool? pass = result == "pass" ? true : result == "miss" ? false : null;
            yield return new Figure(
                f.GetProperty("name").GetString() ?? "",
                f.GetProperty("value").GetString() ?? "",
                f.GetProperty("target").GetString() ?? "",
                pass,
                f.GetProperty("note").GetString() ?? "");
        }
    }
}
