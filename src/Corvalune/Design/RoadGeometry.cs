namespace Corvalune.Design;

/// <summary>Where a track's lanes and tunnels stand across the road, as the road builder places them.</summary>
public static class RoadGeometry
{
    public const int Lanes = 4;
    public const float LaneSpacing = 1.6f;
    public const float TunnelWidth = 2.8f;

    /// <summary>How far a sliding item or coin goes from the road's centre.</summary>
    public const float ItemSlide = 2.4f;

    /// <summary>How far a sliding tunnel goes from the road's centre.</summary>
    public const float TunnelSlide = TunnelWidth / 2;

    public static float RoadHalfWidth => Track.RoadShapes.HalfWidth;

    public static float PillarWidth => Art.CourseArt.PillarWidth;

    public static float LaneX(int lane) => -ItemSlide + (lane * LaneSpacing);

    /// <summary>The centre of a tunnel whose cell in <paramref name="lane"/> reads <paramref name="tunnelX"/>; null when it is off the road and builds nothing.</summary>
    public static float? TunnelCentre(int lane, double tunnelX)
    {
        double b = tunnelX + lane;
        return b < 0 || b > Lanes ? null : (float)(-ItemSlide - (LaneSpacing / 2) + (b * LaneSpacing));
    }
}
