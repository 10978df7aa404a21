/*
 * Tells how TrackCell.TryParse fared; TrackGrid.ParseRow warns only on Malformed.
 */
namespace Corvalune.Track.Data;

public enum TrackCellParseStatus
{
    Parsed,
    Empty,
    UnknownKind,
    Malformed,
}
