/*
 * Carries one row's failure for one colour, and ToString turns it into a single message line.
 */
namespace Corvalune.Tests.Track;

internal sealed record RowFailure(int Track, int RowNumber, int Colour, string Line, string Reason)
{
    public override string ToString() => $"track {Track} row {RowNumber} (\"{Line}\") colour {Colour}: {Reason}";
}
