using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Keeps a far decoration centred on the main camera without turning with it, as a sky does:
/// the camera flies on for ever but never reaches the stars. Optionally turns slowly about
/// the vertical, so clouds drift.
/// </summary>
public sealed class SkyAnchor : Component
{
    private Camera? cameraValue;
    private float angle;

    /// <summary>Drift about the vertical, degrees per second.</summary>
    public float driftDegreesPerSecond;

    /// <summary>Seconds the particles below are run ahead at the start, so snow and dust already fill the view.</summary>
    public float prewarmSeconds;

    public override void Start()
    {
        Follow();
        if (prewarmSeconds <= 0f)
        {
            return;
        }
        foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>())
        {
            ps.Play();
            ps.Simulate(prewarmSeconds);
        }
    }

    public override void LateUpdate()
    {
        // Nothing but the picture reads where the sky hangs.
        if (!world.presentation)
        {
            return;
        }
        angle = (angle + (driftDegreesPerSecond * world.time.deltaTime)) % 360f;
        Follow();
    }

    private void Follow()
    {
        if (cameraValue is null || cameraValue.isDestroyed || !cameraValue.isActiveAndEnabled)
        {
            cameraValue = Camera.FindMain(world);
        }
        if (cameraValue is null)
        {
            return;
        }
        transform.position = cameraValue.transform.position;
        transform.rotation = angle == 0f ? Quaternion.Identity : MathUtil.Euler(0f, angle, 0f);
    }
}
