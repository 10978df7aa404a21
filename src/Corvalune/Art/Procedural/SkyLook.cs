using System.Numerics;
using Corvalune.Engine.Core;

namespace Corvalune.Art.Procedural;

/// <summary>Everything that tells one planet's sky and its decorations apart.</summary>
public sealed record SkyLook
{
    public string planet { get; init; } = "";

    /// <summary>Sky colour overhead and underfoot.</summary>
    public Color zenith { get; init; } = Color.black;

    /// <summary>Sky colour around the horizon.</summary>
    public Color deep { get; init; } = Color.black;

    /// <summary>Faint light around the main body and along the horizon.</summary>
    public Color glow { get; init; } = Color.black;

    public Color nebulaA { get; init; } = Color.black;

    public Color nebulaB { get; init; } = Color.black;

    /// <summary>The bright cores of the densest clouds.</summary>
    public Color nebulaHot { get; init; } = Color.black;

    /// <summary>Overall strength of the clouds.</summary>
    public float nebula { get; init; } = 1f;

    /// <summary>Size of the cloud features: larger numbers, smaller clouds.</summary>
    public float nebulaScale { get; init; } = 1.6f;

    /// <summary>Normal of the great circle the galaxy band follows.</summary>
    public Vector3 bandAxis { get; init; } = Vector3.UnitY;

    /// <summary>Half width of the band (on the unit sphere).</summary>
    public float bandWidth { get; init; } = 0.25f;

    public Color band { get; init; } = Color.black;

    /// <summary>How thick the band's star dust is, 0 to 1.</summary>
    public float bandDust { get; init; } = 0.5f;

    /// <summary>Strength of the aurora curtains (0: none).</summary>
    public float aurora { get; init; }

    public Color auroraLow { get; init; } = Color.black;

    public Color auroraHigh { get; init; } = Color.black;

    public Color starA { get; init; } = Color.white;

    public Color starB { get; init; } = Color.white;

    /// <summary>Soft stars painted into the panorama.</summary>
    public int starCount { get; init; } = 1800;

    /// <summary>The main body.</summary>
    public BodyLook body { get; init; } = new();

    /// <summary>A small second body, or null.</summary>
    public BodyLook? moon { get; init; }

    /// <summary>The lobby icon's body: the main body with the icon's own framing.</summary>
    public BodyLook icon { get; init; } = new();

    // Decorations.
    public Color twinkleA { get; init; } = Color.white;

    public Color twinkleB { get; init; } = Color.white;

    public Color meteor { get; init; } = Color.white;

    public Color cloud { get; init; } = Color.gray;

    public float cloudAlpha { get; init; } = 0.25f;

    public Color dust { get; init; } = Color.white;

    /// <summary>Snow falls around the road instead of dust drifting.</summary>
    public bool snow { get; init; }

    public int seed { get; init; }
}
