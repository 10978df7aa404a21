namespace Corvalune.Bench;

/// <summary>What a frame did beyond steady play.</summary>
public enum FrameKind
{
    /// <summary>Riding, steering, scoring, menus: nothing built.</summary>
    Steady,

    /// <summary>The next road was built (bridge, target, road and its rows).</summary>
    Road,

    /// <summary>A scene load or a run's first road: the main scene or road 1 was built.</summary>
    SceneBuild,
}
