/*
 * Holds one prize, whose Rate is its slice width in DartRateDocument.Pick.
 */
namespace Corvalune.Track.Data;

public sealed record DartRateEntry(double Rate, string Item, int Num);
