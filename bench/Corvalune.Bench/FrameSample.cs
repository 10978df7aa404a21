namespace Corvalune.Bench;

/// <summary>
/// One measured frame: its wall time, what the main thread allocated, what kind of frame it
/// was, objects made, the road it ended on, and whether it scored, paid coins or switched the avatar's colour.
/// </summary>
public readonly record struct FrameSample(double milliseconds, long bytes, FrameKind kind, long objectsMade, int road = 0, bool scored = false, bool coined = false, bool switched = false)
{
    /// <summary>What must match frame for frame in two plays of one seed.</summary>
    public (FrameKind, long, int, bool, bool, bool) game => (kind, objectsMade, road, scored, coined, switched);
}
