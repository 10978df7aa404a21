namespace Corvalune.Engine.Paths;

/// <summary>What a distance (or time) outside the path's range means.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap around: the distance is taken modulo the length.</summary>
    Loop,

    /// <summary>Ping-pong: past the end the distance runs back towards the start, and so on.</summary>
    Reverse,

    /// <summary>Clamp to [0, length]: beyond the end is the end point, before the start the start point.</summary>
    Stop,
}
