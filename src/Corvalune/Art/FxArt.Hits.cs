using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;

namespace Corvalune.Art;

public static partial class FxArt
{
    private static SceneObject BuildHitLight(World world, Kit kit)
    {
        var root = new SceneObject(HitLight, world);
        var flash = Emitter(root, kit.glow);
        Burst(flash, 1);
        flash.startLifetime = 0.22f;
        flash.startSize = 1.1f;
        flash.sizeOverLifetimeStart = 0.6f;
        flash.sizeOverLifetimeEnd = 1.4f;
        flash.sizeOverLifetimeEase = Ease.OutQuad;
        flash.startColor = new Color(0.85f, 0.95f, 1f, 0.9f);
        flash.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var sparks = Layer(root, "Sparks", kit.spark);
        Burst(sparks, 16);
        sparks.startLifetime = new FloatRange(0.16f, 0.32f);
        sparks.startSpeed = new FloatRange(3f, 6f);
        sparks.startSize = new FloatRange(0.1f, 0.16f);
        sparks.renderMode = ParticleRenderMode.Stretch;
        sparks.velocityScale = 0.06f;
        sparks.gravityModifier = 0.3f;
        sparks.startColor = new ColorRange(Color.white, new Color(0.6f, 0.9f, 1f));
        sparks.sizeOverLifetimeEnd = 0.2f;
        sparks.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var ring = Layer(root, "Ring", kit.ring);
        Burst(ring, 1);
        ring.startLifetime = 0.25f;
        ring.startSize = 0.4f;
        ring.sizeOverLifetimeEnd = 6f;
        ring.sizeOverLifetimeEase = Ease.OutCubic;
        ring.startColor = new Color(0.7f, 0.9f, 1f, 0.5f);
        ring.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var dots = Layer(root, "Dots", kit.glow);
        Burst(dots, 8);
        dots.startLifetime = new FloatRange(0.3f, 0.45f);
        dots.startSpeed = new FloatRange(1f, 2.2f);
        dots.startSize = new FloatRange(0.08f, 0.14f);
        dots.startColor = new Color(0.5f, 0.9f, 1f);
        dots.sizeOverLifetimeEnd = 0f;

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildCoinHit(World world, Kit kit)
    {
        // Shown at scale 2, so everything is drawn at half the size it reads at.
        var root = new SceneObject(CoinHit, world);
        var flash = Emitter(root, kit.glow);
        Burst(flash, 1);
        flash.startLifetime = 0.25f;
        flash.startSize = 0.8f;
        flash.sizeOverLifetimeStart = 0.5f;
        flash.sizeOverLifetimeEnd = 1.3f;
        flash.sizeOverLifetimeEase = Ease.OutQuad;
        flash.startColor = new Color(1f, 0.85f, 0.35f, 0.85f);
        flash.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var stars = Layer(root, "Stars", kit.star);
        Burst(stars, 10);
        stars.startLifetime = new FloatRange(0.35f, 0.6f);
        stars.startSpeed = new FloatRange(1.2f, 2.4f);
        stars.startSize = new FloatRange(0.14f, 0.26f);
        stars.startRotation = new FloatRange(0f, 90f);
        stars.angularVelocity = new FloatRange(-180f, 180f);
        stars.gravityModifier = 0.15f;
        stars.startColor = new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.75f, 0.2f));
        stars.sizeOverLifetimeEnd = 0f;
        stars.sizeOverLifetimeEase = Ease.InQuad;
        stars.colorOverLifetimeEnd = Color.white.WithAlpha(0.3f);

        var glitter = Layer(root, "Glitter", kit.glow);
        Burst(glitter, 16);
        glitter.startLifetime = new FloatRange(0.4f, 0.7f);
        glitter.startSpeed = new FloatRange(0.6f, 1.8f);
        glitter.startSize = new FloatRange(0.04f, 0.08f);
        glitter.gravityModifier = 0.25f;
        glitter.startColor = new ColorRange(new Color(1f, 1f, 0.85f), new Color(1f, 0.8f, 0.3f));
        glitter.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var ring = Layer(root, "Ring", kit.ring);
        Burst(ring, 1);
        ring.startLifetime = 0.22f;
        ring.startSize = 0.3f;
        ring.sizeOverLifetimeEnd = 5f;
        ring.sizeOverLifetimeEase = Ease.OutCubic;
        ring.startColor = new Color(1f, 0.85f, 0.4f, 0.5f);
        ring.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildSmokePuffs(World world, Kit kit)
    {
        var root = new SceneObject(SmokePuffs, world);
        var smoke = Emitter(root, kit.smoke);
        Burst(smoke, 14);
        smoke.shapeRadius = 0.25f;
        smoke.startLifetime = new FloatRange(0.9f, 1.5f);
        smoke.startSpeed = new FloatRange(0.5f, 1.4f);
        smoke.startSize = new FloatRange(0.6f, 1f);
        smoke.startRotation = new FloatRange(0f, 360f);
        smoke.angularVelocity = new FloatRange(-50f, 50f);
        smoke.gravityModifier = -0.06f;
        smoke.startColor = new ColorRange(new Color(0.62f, 0.58f, 0.7f, 0.85f), new Color(0.45f, 0.4f, 0.58f, 0.85f));
        smoke.sizeOverLifetimeStart = 0.6f;
        smoke.sizeOverLifetimeEnd = 1.9f;
        smoke.sizeOverLifetimeEase = Ease.OutQuad;
        smoke.colorOverLifetimeEnd = new Color(0.85f, 0.8f, 0.95f, 0f);

        var flash = Layer(root, "Flash", kit.glow);
        Burst(flash, 1);
        flash.startLifetime = 0.2f;
        flash.startSize = 1.6f;
        flash.sizeOverLifetimeStart = 0.5f;
        flash.sizeOverLifetimeEase = Ease.OutQuad;
        flash.startColor = new Color(0.9f, 0.8f, 1f, 0.9f);
        flash.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var embers = Layer(root, "Embers", kit.spark);
        Burst(embers, 10);
        embers.startLifetime = new FloatRange(0.3f, 0.6f);
        embers.startSpeed = new FloatRange(2f, 4.5f);
        embers.startSize = new FloatRange(0.06f, 0.1f);
        embers.renderMode = ParticleRenderMode.Stretch;
        embers.velocityScale = 0.05f;
        embers.gravityModifier = 0.6f;
        embers.startColor = new ColorRange(new Color(1f, 0.75f, 1f), new Color(0.7f, 0.55f, 1f));
        embers.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildMagicHit(World world, Kit kit)
    {
        var root = new SceneObject(MagicHit, world);
        var flash = Emitter(root, kit.glow);
        Burst(flash, 1);
        flash.startLifetime = 0.3f;
        flash.startSize = 1.4f;
        flash.sizeOverLifetimeStart = 0.5f;
        flash.sizeOverLifetimeEnd = 1.5f;
        flash.sizeOverLifetimeEase = Ease.OutQuad;
        flash.startColor = new Color(0.8f, 0.6f, 1f, 0.9f);
        flash.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var stars = Layer(root, "Stars", kit.star);
        Burst(stars, 18);
        stars.startLifetime = new FloatRange(0.5f, 0.9f);
        stars.startSpeed = new FloatRange(1.5f, 3.5f);
        stars.startSize = new FloatRange(0.18f, 0.34f);
        stars.startRotation = new FloatRange(0f, 90f);
        stars.angularVelocity = new FloatRange(-240f, 240f);
        stars.gravityModifier = -0.15f;
        stars.startColor = new ColorRange(new Color(0.55f, 0.85f, 1f), new Color(1f, 0.55f, 0.95f));
        stars.sizeOverLifetimeEnd = 0.2f;
        stars.sizeOverLifetimeEase = Ease.InQuad;
        stars.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var ring = Layer(root, "Ring", kit.ring);
        Burst(ring, 1);
        ring.startLifetime = 0.35f;
        ring.startSize = 0.4f;
        ring.sizeOverLifetimeEnd = 7.5f;
        ring.sizeOverLifetimeEase = Ease.OutCubic;
        ring.startColor = new Color(0.7f, 0.6f, 1f, 0.6f);
        ring.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        // A short trickle of rising glitter after the pop.
        var glitter = Layer(root, "Glitter", kit.glow);
        glitter.duration = 0.35f;
        glitter.rateOverTime = 40f;
        glitter.maxParticles = 32;
        glitter.shapeRadius = 0.6f;
        glitter.startLifetime = new FloatRange(0.5f, 0.8f);
        glitter.startSpeed = new FloatRange(0.2f, 0.6f);
        glitter.startSize = new FloatRange(0.05f, 0.1f);
        glitter.gravityModifier = -0.2f;
        glitter.startColor = new Color(0.9f, 0.85f, 1f);
        glitter.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        InForeground(root);
        return Seal(root);
    }

    private static SceneObject BuildAddScoreParticle(World world, Kit kit)
    {
        // Kept on the avatar and replayed on every score, so it never removes itself.
        var root = new SceneObject("AddScoreParticle", world);
        var dots = Emitter(root, kit.glow);
        dots.playOnAwake = false;
        Burst(dots, 14);
        dots.maxParticles = 64;
        dots.shapeRadius = 0.3f;
        dots.startLifetime = new FloatRange(0.35f, 0.55f);
        dots.startSpeed = new FloatRange(0.8f, 1.8f);
        dots.startSize = new FloatRange(0.16f, 0.28f);
        dots.gravityModifier = -0.3f;
        dots.startColor = Color.white.WithAlpha(0.9f);
        dots.sizeOverLifetimeEnd = 0f;
        dots.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        dots.stopAction = ParticleStopAction.None;
        InForeground(root);
        return root;
    }
}
