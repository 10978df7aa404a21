namespace Corvalune.Track;

/// <summary>One track of the road-track document: the road number it serves and its grid text.</summary>
public sealed record RoadTrack(int track, string data);
