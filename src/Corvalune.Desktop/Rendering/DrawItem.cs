using System.Numerics;

namespace Corvalune.Desktop.Rendering;

/// <summary>One sub-mesh to draw: model matrix (row-vector, engine local to raylib world), style and sort keys.</summary>
public readonly record struct DrawItem(
    GpuMesh mesh,
    int subMesh,
    Matrix4x4 model,
    SurfaceStyle style,
    float distance,
    int queue,
    int order,
    int sequence)
{
    /// <summary>Front to back within a queue and sorting order; stable for equal keys.</summary>
    public static int FrontToBack(DrawItem a, DrawItem b)
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0)
        {
            return c;
        }
        c = a.order.CompareTo(b.order);
        if (c != 0)
        {
            return c;
        }
        c = a.distance.CompareTo(b.distance);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }

    /// <summary>Back to front within a queue and sorting order; stable for equal keys.</summary>
    public static int BackToFront(DrawItem a, DrawItem b)
    {
        int c = a.queue.CompareTo(b.queue);
        if (c != 0)
        {
            return c;
        }
        c = a.order.CompareTo(b.order);
        if (c != 0)
        {
            return c;
        }
        c = b.distance.CompareTo(a.distance);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }
}
