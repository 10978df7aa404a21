using Corvalune.Boot;
using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>
/// The corridor a preview draws, from the passability search: per row, where the avatar's
/// middle can cross in some colour and still finish. Rows stop at the first with no way
/// through (drawn closed), or where the game cuts the track at its road's end.
/// </summary>
public sealed class PassCorridor : IRowCorridor
{
    private readonly double gameSpeed;

    /// <param name="gameSpeed">The start speed the track is judged at (the game's default when the document has none).</param>
    public PassCorridor(double gameSpeed = RemoteConfigDefaults.GAME_SPEED) => this.gameSpeed = gameSpeed;

    /// <inheritdoc />
    public IReadOnlyList<IReadOnlyList<LateralSpan>> Spans(TrackGrid grid)
    {
        var result = Passability.AnalyseOnRoad(grid, gameSpeed);
        var rows = new List<IReadOnlyList<LateralSpan>>(result.Rows.Count + 1);
        foreach (var row in result.Rows)
        {
            rows.Add(Merge(row.Spans));
        }
        // The first row some arriving colour cannot cross is drawn closed, and nothing past it.
        if (result.FirstImpassableRow is int dead)
        {
            if (rows.Count > dead)
            {
                rows.RemoveRange(dead, rows.Count - dead);
            }
            while (rows.Count <= dead)
            {
                rows.Add([]);
            }
        }
        return rows;
    }

    // The colours' stretches of one row, joined where they touch or overlap.
    private static List<LateralSpan> Merge(IReadOnlyList<PassSpan> spans)
    {
        var merged = new List<LateralSpan>();
        foreach (var s in spans.OrderBy(s => s.From))
        {
            float from = (float)s.From, to = (float)s.To;
            if (merged.Count > 0 && from <= merged[^1].Max + (float)Passability.Step)
            {
                var last = merged[^1];
                merged[^1] = new LateralSpan(last.Min, MathF.Max(last.Max, to));
                continue;
            }
            merged.Add(new LateralSpan(from, to));
        }
        return merged;
    }
}
