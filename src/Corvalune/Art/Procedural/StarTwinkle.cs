using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Makes a field of star sprites twinkle: each breathes at its own rate and phase. One
/// component drives the whole field, so a hundred stars cost one update.
/// </summary>
public sealed class StarTwinkle : Component
{
    private SpriteRenderer[] stars = Array.Empty<SpriteRenderer>();
    private Color[] colours = Array.Empty<Color>();
    private float[] phases = Array.Empty<float>();
    private float[] rates = Array.Empty<float>();

    /// <summary>Number of stars driven.</summary>
    public int count => stars.Length;

    /// <summary>Hands over the stars with their full colours, phases (radians) and rates (radians per second).</summary>
    public void Set(SpriteRenderer[] renderers, Color[] fullColours, float[] startPhases, float[] speeds)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        ArgumentNullException.ThrowIfNull(fullColours);
        ArgumentNullException.ThrowIfNull(startPhases);
        ArgumentNullException.ThrowIfNull(speeds);
        if (fullColours.Length != renderers.Length || startPhases.Length != renderers.Length || speeds.Length != renderers.Length)
        {
            throw new ArgumentException("Every star needs a colour, a phase and a rate.", nameof(renderers));
        }
        stars = renderers;
        colours = fullColours;
        phases = startPhases;
        rates = speeds;
    }

    public override void Update()
    {
        if (!world.presentation)
        {
            return;
        }
        // Real time: the sky keeps twinkling while the game is paused.
        float t = world.time.unscaledTime;
        for (int i = 0; i < stars.Length; i++)
        {
            float k = 0.62f + (0.38f * MathF.Sin((t * rates[i]) + phases[i]));
            stars[i].color = colours[i] * (k * k);
        }
    }
}
