/*
 * Pairs a road number with the grid text that TrackGrid.Parse reads.
 */
namespace Corvalune.Track.Data;

public sealed record RoadTrack(int Track, string Data);
