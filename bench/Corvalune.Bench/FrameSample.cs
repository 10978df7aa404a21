namespace Corvalune.Bench;

/// <summary>One measured frame: its cost, what the main thread allocated, and what kind of frame it was.</summary>
public readonly record struct FrameSample(double milliseconds, long bytes, FrameKind kind, long objectsMade);
