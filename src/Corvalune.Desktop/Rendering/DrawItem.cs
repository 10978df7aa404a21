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
    public static int FrontToBack(DrawItem a, DrawItem b) => Compare(a, b, a.distance.CompareTo(b.distance));

    /// <summary>Back to front within a queue and sorting order; stable for equal keys.</summary>
    public static int BackToFront(DrawItem a, DrawItem b) => Compare(a, b, b.distance.CompareTo(a.distance));

    private static int Compare(DrawItem a, DrawItem b, int byDistance)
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
        return byDistance != 0 ? byDistance : a.sequence.CompareTo(b.sequence);
    }
}
