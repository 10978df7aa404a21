using System.Numerics;
using Corvalune.Engine.Paths;

namespace Corvalune.Track;

/// <summary>
/// The ten road shapes and the bridge's jump. Every curve starts at its origin heading +z
/// and arrives heading +z at height 0, so pieces placed end to start without rotation join.
/// </summary>
public static class RoadShapes
{
    public const int Count = 10;

    /// <summary>Half the width of a road: a little wider than the lanes' outer edges.</summary>
    public const float HalfWidth = 4.3f;

    /// <summary>How deep the road's slab is under its surface.</summary>
    public const float Thickness = 0.5f;

    /// <summary>How wide a tunnel's pillar stands beside its opening.</summary>
    public const float TunnelPillarWidth = 0.35f;

    // Each shape is a run of pieces (dx, dy, dz). A piece shifts the road sideways and or up while
    // it leaves and arrives heading +z, so every piece is flat in its own plane and the road never
    // rolls at a joint: sideways pieces wind left and right, up-and-down pairs make hills.
    private static readonly float[][] Pieces =
    {
        // 1: gentle, wide bends and one low hill.
        new float[] { 0, 0, 220, 40, 0, 500, 0, 6, 400, 0, -6, 400, -60, 0, 550, 0, 0, 300, 30, 0, 500, 0, 0, 400, 0, 0, 250 },
        // 2: a long step to the right, a crest, and back to the left.
        new float[] { 0, 0, 180, 90, 0, 380, 120, 0, 380, 0, 0, 180, 0, 14, 300, 0, -14, 300, -110, 0, 380, -100, 0, 380, 0, 0, 200, 40, 0, 400, 0, 0, 260 },
        // 3: left, then a tall hill, then right.
        new float[] { 0, 0, 180, -80, 0, 380, -100, 0, 380, 0, 30, 320, 0, 25, 300, 0, -25, 300, 0, -30, 320, 60, 0, 380, 80, 0, 380, 0, 0, 200, 0, 0, 240 },
        // 4: slalom left and right.
        new float[] { 0, 0, 200, -90, 0, 330, 180, 0, 400, -180, 0, 400, 180, 0, 400, -180, 0, 400, 150, 0, 400, -60, 0, 330, 0, 0, 200, 0, 0, 220 },
        // 5: roller coaster.
        new float[] { 0, 0, 180, 0, 40, 300, 0, -55, 320, 0, 50, 320, 0, -45, 300, 20, 0, 300, 0, 48, 300, 0, -38, 300, 0, 0, 250, -20, -10, 300, 0, 30, 280, 0, -20, 280, 0, 0, 200 },
        // 6: a climbing swing to the right and a falling one back.
        new float[] { 0, 0, 180, 100, 12, 380, 120, 18, 380, 60, 10, 300, 0, 0, 200, -80, -10, 380, -120, -20, 380, -80, -10, 380, 0, 0, 300, 30, 0, 300, 0, 0, 220 },
        // 7: down into a valley with an S through it.
        new float[] { 0, 0, 180, 40, -20, 380, 60, -30, 380, 0, -10, 300, -120, 0, 400, -80, 0, 380, 0, 20, 300, 50, 25, 380, 40, 15, 380, 0, 0, 220, 0, 0, 200 },
        // 8: two humps with tight bends between them.
        new float[] { 0, 0, 170, 0, 35, 260, 0, -35, 260, 110, 0, 300, -110, 0, 300, 0, 40, 260, 0, -40, 260, -120, 0, 300, 120, 0, 300, 0, 25, 250, 0, -25, 250, 60, 0, 300, 0, 0, 200 },
        // 9: a deep drop on a sweep to the left, then a climb back.
        new float[] { 0, 0, 180, -60, -15, 380, -120, -35, 380, -80, -10, 380, 0, 0, 200, 0, 20, 300, 60, 20, 380, 100, 20, 380, 0, 0, 300, -40, 0, 300, 0, 0, 220 },
        // 10: the hardest: quick turns over rolling hills.
        new float[] { 0, 0, 150, -120, 20, 320, 150, -20, 320, 0, 30, 250, 0, -30, 250, -150, 0, 300, 140, 25, 320, -100, -25, 320, 0, 35, 250, 0, -35, 250, 130, 0, 300, -90, 0, 300, 0, 0, 200 },
    };

    /// <summary>A fresh copy of road shape <paramref name="id"/> (1 to 10).</summary>
    /// <exception cref="ArgumentOutOfRangeException">An id outside 1 to 10.</exception>
    public static BezierPath Road(int id)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(id, Count);
        var p = Pieces[id - 1];
        var anchors = new List<Vector3> { Vector3.Zero };
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            anchors.Add(anchors[^1] + new Vector3(p[i], p[i + 1], p[i + 2]));
        }
        return Forward(anchors);
    }

    /// <summary>The bridge: a jump that rises about 26 units and comes back down 144 units further on.</summary>
    public static BezierPath Bridge() => Forward(new[] { Vector3.Zero, new Vector3(0, 26, 72), new Vector3(0, 0, 144) });

    /// <summary>A curve through the anchors that passes every one of them heading +z.</summary>
    public static BezierPath Forward(IReadOnlyList<Vector3> anchors)
    {
        var points = new List<Vector3> { anchors[0] };
        for (int i = 0; i + 1 < anchors.Count; i++)
        {
            var a = anchors[i];
            var b = anchors[i + 1];
            float handle = (b.Z - a.Z) / 3;
            points.Add(a + (Vector3.UnitZ * handle));
            points.Add(b - (Vector3.UnitZ * handle));
            points.Add(b);
        }
        return BezierPath.FromControlPoints(points);
    }
}
