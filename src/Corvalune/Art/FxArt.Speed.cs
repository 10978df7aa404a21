/*
 * Builds the speed-lines effect: a looping particle system whose emission rate is driven by an
 * animation clip. The animator sits on an inner object and the clip finds the emitter by its child
 * name, so the hierarchy and the clip's target name must change together. Seal is not used,
 * because the root carries no particle system and the effect is meant to stay.
 */
using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using static Corvalune.Content.AssetPaths.Effects;

namespace Corvalune.Art;

public static partial class FxArt
{
    /// <summary>Seconds of the speed-lines state.</summary>
    public const float SpeedAnimLength = 2f;

    private const float SpeedLinesRate = 70f;

    /// <summary>
    /// One clip serves every effect built, so its setter keeps no state and works only on the
    /// object handed to it.
    /// </summary>
    private static readonly AnimationClip SpeedAnimClip = BuildSpeedAnimClip();

    private static SceneObject BuildSpeedEffect(World world, Kit kit)
    {
        // Meant to sit at the main camera, looking along +z: lines rush from ahead past the view.
        var root = new SceneObject(SpeedEffectChild, world);
        var effect = Child(root, SpeedEffectChild);
        var animator = effect.AddComponent<Animator>();
        animator.AddState(SpeedAnimState, SpeedAnimClip);

        var ps = Launch(Layer(effect, "Lines", kit.spark), new FloatRange(0.45f, 0.6f), new FloatRange(30f, 42f), new FloatRange(0.05f, 0.08f), new ColorRange(new Color(1f, 1f, 1f, 0.35f), new Color(0.75f, 0.9f, 1f, 0.6f)));
        // The rate stays 0 but while the state drives it, so outside it the lines are off.
        ps.looping = true;
        ps.duration = 1f;
        // At 70 lines a second living up to 0.6 s, about 42 are alive at once, so the cap does not
        // thin them out.
        ps.maxParticles = 200;
        ps.shape = ParticleShape.Cone;
        ps.shapeRadius = 5f;
        ps.shapeAngle = 20f;
        Streaks(ps, 0.04f);
        ps.colorOverLifetimeStart = Color.white.WithAlpha(0.2f);
        ps.transform.localPosition = new Vector3(0f, 0f, 18f);
        // The half turn points the cone back along -z. From z = 18, the fastest, longest-lived
        // line covers 42 × 0.6 = 25.2 units and so passes the origin.
        ps.transform.localRotation = MathUtil.Euler(0f, 180f, 0f);
        return root;
    }

    private static AnimationClip BuildSpeedAnimClip()
    {
        var clip = new AnimationClip(SpeedAnimState, SpeedAnimLength);
        // Rises to full rate by 0.25 s, holds until 1.5 s and is back at 0 when the clip ends, so
        // that the looping emitter is not left running.
        clip.AnimateFloat(
            "Lines",
            static (o, rate) =>
            {
                var ps = o.GetComponent<ParticleSystem>();
                if (ps is not null)
                {
                    ps.rateOverTime = rate;
                }
            },
            Key.At(0f, 0f),
            Key.At(0.25f, SpeedLinesRate, Ease.OutQuad),
            Key.At(1.5f, SpeedLinesRate),
            Key.At(SpeedAnimLength, 0f, Ease.InQuad));
        return clip;
    }
}
