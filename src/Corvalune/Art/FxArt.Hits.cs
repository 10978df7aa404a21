/*
 * Assembles short particle effects in code, one builder for each, run through the prefabs that
 * Register sets up. Each builder puts its first system on the root and the others on child
 * objects, then adjusts what helpers such as Spray, Flash and Ring have set. InForeground and Seal
 * come last because they walk the systems already present: a layer added after them would get no
 * sort script and would not count towards the time the root waits before it destroys the effect.
 * The score particle skips Seal, since it is kept and replayed.
 */
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using static Corvalune.Content.AssetPaths.Effects;

namespace Corvalune.Art;

public static partial class FxArt
{
    /// <summary>
    /// Seal sizes the root's cycle from the slowest layer: the dots live up to 0.45 s after a 0.1 s
    /// emission window, so without start delays the root lasts 0.55 s, though its own flash is over
    /// sooner.
    /// </summary>
    private static SceneObject BuildHitLight(World world, Kit kit)
    {
        var root = new SceneObject(HitLight, world);
        Flash(Emitter(root, kit.glow), 0.22f, 1.1f, 0.6f, 1.4f, new Color(0.85f, 0.95f, 1f, 0.9f));

        var sparks = Spray(Layer(root, "Sparks", kit.spark), 16, new FloatRange(0.16f, 0.32f), new FloatRange(3f, 6f), new FloatRange(0.1f, 0.16f), new ColorRange(Color.white, new Color(0.6f, 0.9f, 1f)));
        // Streak length follows speed: at 0.06 s of flight, sparks leaving at 3 to 6 units a
        // second are drawn about 0.18 to 0.36 units long.
        Streaks(sparks, 0.06f);
        sparks.gravityModifier = 0.3f;
        sparks.sizeOverLifetimeEnd = 0.2f;
        sparks.colorOverLifetimeEnd = FadeOut;

        Ring(Layer(root, "Ring", kit.ring), 0.25f, 0.4f, 6f, new Color(0.7f, 0.9f, 1f, 0.5f));

        var dots = Spray(Layer(root, "Dots", kit.glow), 8, new FloatRange(0.3f, 0.45f), new FloatRange(1f, 2.2f), new FloatRange(0.08f, 0.14f), new Color(0.5f, 0.9f, 1f));
        dots.sizeOverLifetimeEnd = 0f;

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildCoinHit(World world, Kit kit)
    {
        // Shown at scale 2, so everything is drawn at half the size it reads at.
        var root = new SceneObject(CoinHit, world);
        Flash(Emitter(root, kit.glow), 0.25f, 0.8f, 0.5f, 1.3f, new Color(1f, 0.85f, 0.35f, 0.85f));

        var stars = Spray(Layer(root, "Stars", kit.star), 10, new FloatRange(0.35f, 0.6f), new FloatRange(1.2f, 2.4f), new FloatRange(0.14f, 0.26f), new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.75f, 0.2f)));
        Tumble(stars, 90f, 180f);
        stars.gravityModifier = 0.15f;
        // The quadratic ease-in holds the size back: halfway through its life a star still has
        // three quarters of it, and the rest goes in the second half.
        ShrinkLate(stars);
        stars.colorOverLifetimeEnd = Color.white.WithAlpha(0.3f);

        var glitter = Spray(Layer(root, "Glitter", kit.glow), 16, new FloatRange(0.4f, 0.7f), new FloatRange(0.6f, 1.8f), new FloatRange(0.04f, 0.08f), new ColorRange(new Color(1f, 1f, 0.85f), new Color(1f, 0.8f, 0.3f)));
        glitter.gravityModifier = 0.25f;
        glitter.colorOverLifetimeEnd = FadeOut;

        // Reaches 0.3 × 5 = 1.5 units here, which the scale of 2 turns into 3 on screen.
        Ring(Layer(root, "Ring", kit.ring), 0.22f, 0.3f, 5f, new Color(1f, 0.85f, 0.4f, 0.5f));

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildSmokePuffs(World world, Kit kit)
    {
        var root = new SceneObject(SmokePuffs, world);
        var smoke = Spray(Emitter(root, kit.smoke), 14, new FloatRange(0.9f, 1.5f), new FloatRange(0.5f, 1.4f), new FloatRange(0.6f, 1f), new ColorRange(new Color(0.62f, 0.58f, 0.7f, 0.85f), new Color(0.45f, 0.4f, 0.58f, 0.85f)));
        smoke.shapeRadius = 0.25f;
        Tumble(smoke, 360f, 50f);
        // Negative gravity makes the smoke drift upwards, while the embers below have a positive
        // value and fall out of it.
        smoke.gravityModifier = -0.06f;
        // These factors multiply each puff's start size of 0.6 to 1, so puffs open at 0.36 to 0.6
        // units and end at 1.14 to 1.9.
        smoke.sizeOverLifetimeStart = 0.6f;
        smoke.sizeOverLifetimeEnd = 1.9f;
        smoke.sizeOverLifetimeEase = Ease.OutQuad;
        smoke.colorOverLifetimeEnd = new Color(0.85f, 0.8f, 0.95f, 0f);

        // Swells from half its size to its full size.
        Flash(Layer(root, "Flash", kit.glow), 0.2f, 1.6f, 0.5f, 1f, new Color(0.9f, 0.8f, 1f, 0.9f));

        var embers = Spray(Layer(root, "Embers", kit.spark), 10, new FloatRange(0.3f, 0.6f), new FloatRange(2f, 4.5f), new FloatRange(0.06f, 0.1f), new ColorRange(new Color(1f, 0.75f, 1f), new Color(0.7f, 0.55f, 1f)));
        Streaks(embers, 0.05f);
        embers.gravityModifier = 0.6f;
        embers.colorOverLifetimeEnd = FadeOut;

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildMagicHit(World world, Kit kit)
    {
        var root = new SceneObject(MagicHit, world);
        Flash(Emitter(root, kit.glow), 0.3f, 1.4f, 0.5f, 1.5f, new Color(0.8f, 0.6f, 1f, 0.9f));

        var stars = Spray(Layer(root, "Stars", kit.star), 18, new FloatRange(0.5f, 0.9f), new FloatRange(1.5f, 3.5f), new FloatRange(0.18f, 0.34f), new ColorRange(new Color(0.55f, 0.85f, 1f), new Color(1f, 0.55f, 0.95f)));
        Tumble(stars, 90f, 240f);
        stars.gravityModifier = -0.15f;
        // Stops at a fifth of the size instead of zero, so the fade to clear on the next line is
        // what finally hides the stars.
        ShrinkLate(stars, 0.2f);
        stars.colorOverLifetimeEnd = FadeOut;

        Ring(Layer(root, "Ring", kit.ring), 0.35f, 0.4f, 7.5f, new Color(0.7f, 0.6f, 1f, 0.6f));

        // A short trickle of rising glitter after the pop.
        var glitter = Launch(Layer(root, "Glitter", kit.glow), new FloatRange(0.5f, 0.8f), new FloatRange(0.2f, 0.6f), new FloatRange(0.05f, 0.1f), new Color(0.9f, 0.85f, 1f));
        // This longer window, not the stars, decides when the effect ends: 0.35 + 0.8 = 1.15 s
        // against 0.1 + 0.9 = 1 s.
        glitter.duration = 0.35f;
        // Launch sets no burst, so the rate is the only source of particles: 40 a second for 0.35
        // s gives about 14, well under the cap of 32.
        glitter.rateOverTime = 40f;
        glitter.maxParticles = 32;
        glitter.shapeRadius = 0.6f;
        glitter.gravityModifier = -0.2f;
        glitter.colorOverLifetimeEnd = FadeOut;

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildAddScoreParticle(World world, Kit kit)
    {
        // Kept on the avatar and replayed on every score, so it never removes itself.
        var root = new SceneObject("AddScoreParticle", world);
        var dots = Spray(Emitter(root, kit.glow), 14, new FloatRange(0.35f, 0.55f), new FloatRange(0.8f, 1.8f), new FloatRange(0.16f, 0.28f), Color.white.WithAlpha(0.9f));
        // Nothing shows when the object is created; the dots wait until something plays the
        // system.
        dots.playOnAwake = false;
        // Must follow Spray, which caps the system at its burst count of 14. The higher cap leaves
        // room for four full bursts (56 dots) alive together when scores come quickly.
        dots.maxParticles = 64;
        dots.shapeRadius = 0.3f;
        dots.gravityModifier = -0.3f;
        dots.sizeOverLifetimeEnd = 0f;
        dots.colorOverLifetimeEnd = FadeOut;
        dots.stopAction = ParticleStopAction.None;
        InForeground(root);
        // Returned without Seal, whose Destroy stop action would remove the object after its first
        // play.
        return root;
    }
}
