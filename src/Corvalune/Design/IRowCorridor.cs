using Corvalune.Track;

namespace Corvalune.Design;

/// <summary>Where a line through a track can still be, row by row: what a preview draws as the corridor.</summary>
public interface IRowCorridor
{
    /// <summary>
    /// For each row of <paramref name="grid"/>, in its order (start first), the stretches across
    /// the road through which some surviving line passes; an empty list marks a row with no way through.
    /// </summary>
    IReadOnlyList<IReadOnlyList<LateralSpan>> Spans(TrackGrid grid);
}
