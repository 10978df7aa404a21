namespace Corvalune.Design;

/// <summary>Where a track's lanes and tunnels stand across the road, as the road builder places them.</summary>
public static class RoadGeometry
{
    // Read from the game's own builders, as passability reads them.
    private static TrackGeometry Game => TrackGeometry.Game;

    public static int Lanes => Game.Lanes;

    public static float LaneSpacing => (float)Game.LaneSpacing;

    public static float TunnelWidth => (float)Game.TunnelWidth;

    /// <summary>How far a sliding item or coin goes from the road's centre.</summary>
    public static float ItemSlide => (float)Game.ItemSlideWidth / 2;

    /// <summary>How far a sliding tunnel goes from the road's centre.</summary>
    public static float TunnelSlide => (float)Game.TunnelSlideWidth / 2;

    public static float RoadHalfWidth => Track.RoadShapes.HalfWidth;

    public static float PillarWidth => (float)Game.PillarWidth;

    public static float LaneX(int lane) => -ItemSlide + (lane * LaneSpacing);

    /// <summary>The centre of a tunnel whose cell in <paramref name="lane"/> reads <paramref name="tunnelX"/>; null when it is off the road and builds nothing.</summary>
    public static float? TunnelCentre(int lane, double tunnelX)
    {
        double b = tunnelX + lane;
        return b < 0 || b > Lanes ? null : (float)(-ItemSlide - (LaneSpacing / 2) + (b * LaneSpacing));
    }
}
