namespace Corvalune.Track;

/// <summary>Progress on a curve: <paramref name="type"/> 0 for a road, 1 for a bridge; <paramref name="percent"/> 0 at its start, 1 at its end.</summary>
public delegate void PassPathCallback(int type, float percent);
