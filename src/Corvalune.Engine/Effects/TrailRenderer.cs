using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Effects;

/// <summary>
/// Records where its object has been and draws a camera-facing strip through those points
/// to the object's current position. A point is recorded in <see cref="LateUpdate"/> once
/// the object is <see cref="minVertexDistance"/> from the newest one, and dropped once it
/// is <see cref="time"/> seconds old (scaled time: a paused trail holds still). Points live
/// in a ring of <see cref="maxPoints"/>; nothing is allocated per frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly TrailBuffer points = new();
    private int maxPointsValue = 256;

    /// <summary>Seconds a point lives; 0 or less records nothing.</summary>
    public float time { get; set; } = 1f;

    /// <summary>Distance the object must move from the newest point before another is recorded.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the object (the newest end).</summary>
    public float startWidth { get; set; } = 1f;

    /// <summary>Width at the oldest end.</summary>
    public float endWidth { get; set; }

    /// <summary>Colour at the object (the newest end), alpha included.</summary>
    public Color startColor { get; set; } = Color.white;

    /// <summary>Colour at the oldest end, alpha included.</summary>
    public Color endColor { get; set; } = Color.white;

    /// <summary>Material of the strip (texture stretched along it, blending).</summary>
    public Material? material { get; set; }

    /// <summary>False: records no new points; the recorded ones still age out.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Size of the ring; when full the oldest point is dropped. Changing it reallocates, keeping the newest points.</summary>
    public int maxPoints
    {
        get => maxPointsValue;
        set
        {
            maxPointsValue = Math.Max(1, value);
            if (points.capacity > 0)
            {
                points.Resize(maxPointsValue);
            }
        }
    }

    /// <summary>Number of recorded points.</summary>
    public int pointCount => points.count;

    /// <summary>The clock the points' birth times are on: the world's scaled time.</summary>
    public double currentTime => world.time.timeAsDouble;

    /// <summary>Where the strip ends: the object's world position now.</summary>
    public Vector3 headPosition => transform.position;

    /// <summary>A recorded point, 0 the oldest, <see cref="pointCount"/> - 1 the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)points.count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return points[index];
    }

    /// <summary>Copies the points, oldest first, into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetPoints(Span<TrailPoint> destination)
    {
        int n = Math.Min(destination.Length, points.count);
        int skip = points.count - n;
        for (int i = 0; i < n; i++)
        {
            // When the buffer is short, keep the newest points.
            destination[i] = points[skip + i];
        }
        return n;
    }

    /// <summary>Seconds since the point at <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index) => (float)(currentTime - GetPoint(index).birthTime);

    /// <summary>Width at <paramref name="u"/> along the trail: 0 at the object, 1 at the oldest end.</summary>
    public float EvaluateWidth(float u) => MathUtil.Lerp(startWidth, endWidth, MathUtil.Clamp01(u));

    /// <summary>Colour at <paramref name="u"/> along the trail: 0 at the object, 1 at the oldest end.</summary>
    public Color EvaluateColor(float u) => Color.Lerp(startColor, endColor, u);

    /// <summary>Forgets every point (after a jump, so no strip spans the gap).</summary>
    public void Clear() => points.Clear();

    /// <summary>Records a world position now, whatever the distance to the newest point.</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureBuffer();
        points.Push(new TrailPoint(position, currentTime));
    }

    /// <summary>Drops old points and records the object's position when it has moved far enough.</summary>
    public override void LateUpdate()
    {
        if (!world.presentation)
        {
            return;
        }
        double now = currentTime;
        double life = float.IsFinite(time) ? time : 0f;
        while (points.count > 0 && now - points[0].birthTime >= life)
        {
            points.DropOldest();
        }
        if (!emitting || !(life > 0))
        {
            return;
        }
        var p = transform.position;
        if (points.count > 0)
        {
            float min = float.IsFinite(minVertexDistance) ? Math.Max(0f, minVertexDistance) : 0f;
            if (Vector3.DistanceSquared(points[points.count - 1].position, p) < min * min)
            {
                return;
            }
        }
        EnsureBuffer();
        points.Push(new TrailPoint(p, now));
    }

    private void EnsureBuffer()
    {
        if (points.capacity != maxPointsValue)
        {
            points.Resize(maxPointsValue);
        }
    }
}
