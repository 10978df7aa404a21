/*
 * Tells why TrackCell.TryParse gave no cell; only Parsed comes with one.
 */
namespace Corvalune.Track;

public enum TrackCellParseStatus
{
    Parsed,
    Empty,
    UnknownKind,
    Malformed,
}
