/*
 * Turns a finished playtest report into one HTML string, with the styles and SVG plots written
 * into the page itself. Render is the way in: it appends the heading, summary cards, clear-rate
 * chart, a strip of deaths per road and a table to a StringBuilder, in page order. The plot
 * helpers build their own strings, which Render inserts as ready markup, so they must escape
 * report text themselves. Nothing is kept between calls, and the report is only read. Fractional
 * numbers are formatted with the invariant culture, because a decimal comma would break SVG
 * coordinates.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Corvalune.Design;

/// <summary>The report as one HTML page with its plots drawn inline: no script, no fetches, readable offline.</summary>
public static class PlaytestHtml
{
    private const string Accent = "#5ad1ff";
    private const string Danger = "#ff6b81";

    public static string Render(PlaytestReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var b = new StringBuilder();
        b.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Playtest report</title><style>")
         .Append("body{margin:0;background:#0b1020;color:#e8ecf8;font:15px/1.5 system-ui,sans-serif}")
         .Append("main{max-width:980px;margin:0 auto;padding:32px 24px}h1{font-size:26px;margin:0 0 4px}")
         .Append("h2{font-size:18px;margin:32px 0 8px;color:#cfd8f0}.sub{color:#8a96b8;margin:0 0 24px}")
         .Append(".cards{display:flex;gap:12px;flex-wrap:wrap}.card{background:#141b33;border-radius:10px;padding:12px 16px;min-width:120px}")
         .Append(".card b{display:block;font-size:22px;color:#fff}.card span{color:#8a96b8;font-size:13px}")
         .Append("svg{background:#141b33;border-radius:10px;display:block}text{fill:#8a96b8;font:12px system-ui,sans-serif}")
         .Append("table{border-collapse:collapse;width:100%;margin-top:8px}td,th{padding:6px 10px;text-align:right;border-bottom:1px solid #222b49}")
         .Append("th{color:#8a96b8;font-weight:600}td:first-child,th:first-child{text-align:left}")
         .Append(".road{display:grid;grid-template-columns:90px 1fr;align-items:center;gap:8px;margin:6px 0}")
         .Append(".road .name{color:#cfd8f0}</style></head><body><main>");
        b.Append("<h1>Playtest report</h1><p class=\"sub\">")
         .Append(Esc($"{report.runsPlayed} of {report.runs} runs · skill {report.skill} · from road {report.startRoad} · document {Short(report.document)}"))
         .Append(report.shard is { } s ? Esc(" · slice " + s) : "").Append("</p>");
        int deaths = report.roads.Sum(r => r.deathCount);
        // Only roads with at least one clear count, so a road that was reached but not cleared
        // doesn't raise the figure. DefaultIfEmpty gives 0 when no road was cleared, where Max
        // would throw on an empty sequence.
        int furthest = report.roads.Count == 0 ? 0 : report.roads.Where(r => r.clears > 0).Select(r => r.road).DefaultIfEmpty(0).Max();
        b.Append("<div class=\"cards\">")
         .Append(Card(report.runsPlayed.ToString(CultureInfo.InvariantCulture), "runs"))
         .Append(Card(deaths.ToString(CultureInfo.InvariantCulture), "deaths"))
         .Append(Card(Num(report.meanScore), "mean score"))
         .Append(Card(report.bestScore.ToString(CultureInfo.InvariantCulture), "best score"))
         .Append(Card(furthest.ToString(CultureInfo.InvariantCulture), "furthest road cleared"))
         .Append("</div>");
        b.Append("<h2>Clear rate by road</h2>").Append(ClearRatePlot(report.roads));
        b.Append("<h2>Deaths along each road</h2><p class=\"sub\">Deaths per row, from the start of the road (left) to its finish.</p>");
        // The highest death row over all roads, shared by the strips so that a row sits at the
        // same horizontal place in each. It is at least 1, also when nobody died.
        int maxRow = Math.Max(1, report.roads.SelectMany(r => r.deaths).Select(d => d.row).DefaultIfEmpty(0).Max());
        foreach (var road in report.roads)
        {
            b.Append("<div class=\"road\"><div class=\"name\">Road ").Append(road.road).Append("</div>").Append(DeathStrip(road, maxRow)).Append("</div>");
        }
        b.Append("<h2>Per road</h2><table><tr><th>Road</th><th>Attempts</th><th>Clears</th><th>Clear rate</th><th>Deaths</th><th>Mean score</th><th>Best score</th><th>Deadliest cause</th></tr>");
        foreach (var r in report.roads)
        {
            // The cause with the most deaths, with its count; a tie goes to the name that sorts
            // first by ordinal, so the result doesn't depend on the order of deaths. Causes a, b,
            // b give "b (2)", and a road without deaths shows a dash.
            string cause = r.deaths.GroupBy(d => d.cause).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} ({g.Count()})").FirstOrDefault() ?? "–";
            b.Append("<tr><td>").Append(r.road).Append("</td><td>").Append(r.attempts).Append("</td><td>").Append(r.clears)
             .Append("</td><td>").Append(Pct(r.clearRate)).Append("</td><td>").Append(r.deathCount).Append("</td><td>").Append(Num(r.meanScore))
             .Append("</td><td>").Append(r.bestScore).Append("</td><td>").Append(Esc(cause)).Append("</td></tr>");
        }
        b.Append("</table></main></body></html>\n");
        return b.ToString();
    }

    private static string ClearRatePlot(IReadOnlyList<PlaytestRoadReport> roads)
    {
        const int w0 = 932, h0 = 260, l0 = 48, t0 = 16, b0 = 34;
        int n = Math.Max(1, roads.Count);
        // Width of one road's column in viewBox units, after the left axis margin and 16 units on
        // the right: four roads get 868 / 4 = 217 each. The cast avoids integer division.
        double slot = (w0 - l0 - 16) / (double)n;
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"<svg viewBox=\"0 0 {w0} {h0}\" width=\"100%\" role=\"img\" aria-label=\"Clear rate by road\">");
        for (int p = 0; p <= 4; p++)
        {
            // SVG y grows downwards, hence 1 - p/4: 0% lies at 226 and 100% at 16.
            double y = t0 + ((h0 - t0 - b0) * (1 - (p / 4.0)));
            b.Append(CultureInfo.InvariantCulture, $"<line x1=\"{l0}\" x2=\"{w0 - 16}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" stroke=\"#222b49\"/><text x=\"{l0 - 8}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">{p * 25}%</text>");
        }
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            // Uses the same 210-unit height as the grid lines, so a rate of 0.5 gives a bar 105
            // high whose top, at 121, meets the 50% line.
            double h = (h0 - t0 - b0) * r.clearRate;
            // A margin of 0.18 on each side of a 0.64 bar fills the slot and centres the bar in
            // it.
            double x = l0 + (i * slot) + (slot * 0.18);
            double w = slot * 0.64;
            b.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{h0 - b0 - h:0.#}\" width=\"{w:0.#}\" height=\"{h:0.#}\" rx=\"3\" fill=\"{Accent}\"><title>Road {r.road}: {r.clears} of {r.attempts} cleared</title></rect>");
            b.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + (w / 2):0.#}\" y=\"{h0 - b0 - h - 5:0.#}\" text-anchor=\"middle\" style=\"fill:#e8ecf8\">{Pct(r.clearRate)}</text>");
            b.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + (w / 2):0.#}\" y=\"{h0 - 12}\" text-anchor=\"middle\">Road {r.road}</text>");
        }
        return b.Append("</svg>").ToString();
    }

    private static string DeathStrip(PlaytestRoadReport road, int maxRow)
    {
        const int w0 = 840, h0 = 46;
        var counts = road.deaths.GroupBy(d => d.row).ToDictionary(g => g.Key, g => g.Count());
        // Max throws on an empty sequence, so a road without deaths takes 1.
        int most = counts.Count == 0 ? 1 : counts.Values.Max();
        // Rows 0 to maxRow need maxRow + 1 columns, or the last bar would start at the right edge.
        // With maxRow 41 a step is 20, and row 41 starts at 820 of 840.
        double step = w0 / (double)(maxRow + 1);
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"<svg viewBox=\"0 0 {w0} {h0}\" width=\"100%\" role=\"img\" aria-label=\"Deaths along road {road.road}\">");
        b.Append(CultureInfo.InvariantCulture, $"<line x1=\"0\" x2=\"{w0}\" y1=\"{h0 - 6}\" y2=\"{h0 - 6}\" stroke=\"#222b49\"/>");
        foreach (var (row, count) in counts.OrderBy(kv => kv.Key))
        {
            // Heights are relative to this road's own worst row, which gets the full 34 units, so
            // they can't be compared between roads. The floor of 3 keeps rare deaths visible: 1
            // against 20 would be 1.7.
            double h = Math.Max(3, (h0 - 12) * count / (double)most);
            double x = row * step;
            string causes = string.Join(", ", road.deaths.Where(d => d.row == row).GroupBy(d => d.cause).Select(g => $"{g.Key} ×{g.Count()}"));
            // Causes are plain text from the report and are escaped here, as Render appends the
            // strip unescaped. Bars are at least 2 wide, so they still show when many rows make
            // the step small.
            b.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.#}\" y=\"{h0 - 6 - h:0.#}\" width=\"{Math.Max(2, step * 0.8):0.#}\" height=\"{h:0.#}\" fill=\"{Danger}\"><title>Row {row}: {count} deaths ({Esc(causes)})</title></rect>");
        }
        if (counts.Count == 0)
        {
            b.Append(CultureInfo.InvariantCulture, $"<text x=\"6\" y=\"{h0 - 14}\">no deaths</text>");
        }
        return b.Append("</svg>").ToString();
    }

    /// <summary>
    /// Escapes both arguments, so callers pass plain text; text escaped beforehand would show its
    /// entities.
    /// </summary>
    private static string Card(string value, string label) => $"<div class=\"card\"><b>{Esc(value)}</b><span>{Esc(label)}</span></div>";

    /// <summary>
    /// Takes a fraction, not a percentage: 0.3333 becomes "33.3%" and 0.5 becomes "50%".
    /// </summary>
    private static string Pct(double rate) => (rate * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    private static string Num(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shortens a long hash to its first 12 characters; "built-in" is shorter and stays whole.
    /// </summary>
    private static string Short(string document) => document.Length > 12 ? document[..12] : document;

    private static string Esc(string text) => WebUtility.HtmlEncode(text);
}
