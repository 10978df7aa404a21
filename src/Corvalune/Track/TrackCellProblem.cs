using Corvalune.Engine.Core;

namespace Corvalune.Track;

/// <summary>A lane cell that names a kind but lacks a valid number: where it stands and what it says.</summary>
public sealed record TrackCellProblem(int Track, int Row, int Lane, string Text)
{
    public override string ToString() => $"Track {Track}, row {Row}, lane {Lane}: cell \"{Text}\" lacks a valid number; skipped.";

    public void Log() => Debug.LogWarning(ToString());
}
