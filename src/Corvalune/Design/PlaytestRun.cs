namespace Corvalune.Design;

/// <summary>One road of a run: cleared, or where and by what the avatar died on it.</summary>
public sealed record PlaytestAttempt(int road, bool cleared, int? row, string? cause, int score);

/// <summary>What one run played: its roads in order, its final score and how it ended.</summary>
public sealed record PlaytestRun(int run, int seed, int startRoad, IReadOnlyList<PlaytestAttempt> attempts, int score, double seconds, string end);
