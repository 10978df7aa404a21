using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Art.Procedural;

/// <summary>One planet body (or galaxy) as painted in a sky or on an icon.</summary>
public sealed record BodyLook
{
    public BodyKind kind { get; init; }

    /// <summary>Where it hangs in the sky, degrees: longitude 0 is straight ahead (+z), positive to the right.</summary>
    public float longitude { get; init; }

    /// <summary>Degrees above the horizon.</summary>
    public float latitude { get; init; }

    /// <summary>Angular radius of the disc in the sky, degrees.</summary>
    public float radius { get; init; } = 10f;

    /// <summary>Turn of the bands, ring and pole about the view axis, degrees (positive counter-clockwise).</summary>
    public float tilt { get; init; }

    /// <summary>How far the pole leans towards the viewer, degrees: it opens the ring (0 is edge-on).</summary>
    public float poleLean { get; init; } = 20f;

    /// <summary>Direction towards the sun in disc space (x right, y up, z towards the viewer).</summary>
    public Vector3 sun { get; init; } = Vector3.Normalize(new Vector3(-0.6f, 0.45f, 0.65f));

    public Color light { get; init; } = Color.white;

    public Color dark { get; init; } = Color.gray;

    public Color accent { get; init; } = Color.white;

    /// <summary>Rim and halo colour; black for none.</summary>
    public Color atmosphere { get; init; } = Color.black;

    /// <summary>Ring radii in disc radii; an outer radius of 0 means no ring.</summary>
    public float ringInner { get; init; }

    public float ringOuter { get; init; }

    public Color ringA { get; init; } = Color.white;

    public Color ringB { get; init; } = Color.gray;

    /// <summary>Ring opacity at its densest.</summary>
    public float ringOpacity { get; init; } = 0.9f;

    /// <summary>Concentric stripes instead of fine ringlets (the candy ring).</summary>
    public bool ringStripes { get; init; }

    public int seed { get; init; }

    /// <summary>The outermost radius anything of the body reaches, in disc radii.</summary>
    public float extent => MathF.Max(kind == BodyKind.Spiral ? 1f : 1.6f, ringOuter + 0.1f);
}
