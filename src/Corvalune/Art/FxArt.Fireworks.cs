using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;

namespace Corvalune.Art;

public static partial class FxArt
{
    // Pairs of spark colours; each burst takes one, so a show mixes them.
    private static readonly (Color a, Color b)[] BurstPalettes =
    {
        (new Color(1f, 0.35f, 0.75f), new Color(1f, 0.85f, 0.4f)),
        (new Color(0.3f, 0.9f, 1f), new Color(0.75f, 0.85f, 1f)),
        (new Color(0.45f, 1f, 0.45f), new Color(1f, 1f, 0.45f)),
        (new Color(0.7f, 0.4f, 1f), new Color(1f, 0.5f, 0.85f)),
        (new Color(1f, 0.3f, 0.25f), new Color(1f, 0.65f, 0.2f)),
        (new Color(1f, 0.8f, 0.3f), new Color(1f, 1f, 0.9f)),
    };

    private static readonly (Color a, Color b)[] TrailPalettes =
    {
        (new Color(1f, 0.9f, 0.6f), new Color(1f, 0.6f, 0.25f)),
        (new Color(0.85f, 0.92f, 1f), new Color(0.55f, 0.7f, 1f)),
        (new Color(1f, 0.8f, 0.85f), new Color(1f, 0.45f, 0.6f)),
    };

    private static SceneObject BuildFireworkBurst(World world, Kit kit)
    {
        // Sized for the sky camera: shown about ten units ahead of it.
        var (a, b) = BurstPalettes[world.random.Range(0, BurstPalettes.Length)];
        var root = new SceneObject(FireworkBurst, world);
        var sparks = Emitter(root, kit.spark);
        Burst(sparks, 90);
        sparks.shapeRadius = 0.1f;
        sparks.startLifetime = new FloatRange(1.2f, 1.7f);
        sparks.startSpeed = new FloatRange(1.9f, 2.5f);
        sparks.startSize = new FloatRange(0.16f, 0.24f);
        sparks.renderMode = ParticleRenderMode.Stretch;
        sparks.velocityScale = 0.07f;
        sparks.gravityModifier = 0.12f;
        sparks.startColor = new ColorRange(a, b);
        // Shrinking late rather than fading early keeps the sparks bright until they go out.
        sparks.sizeOverLifetimeEnd = 0f;
        sparks.sizeOverLifetimeEase = Ease.InQuad;
        sparks.colorOverLifetimeEnd = Color.white.WithAlpha(0.35f);

        var core = Layer(root, "Core", kit.glow);
        Burst(core, 1);
        core.startLifetime = 0.35f;
        core.startSize = 3.2f;
        core.sizeOverLifetimeStart = 0.4f;
        core.sizeOverLifetimeEnd = 1.2f;
        core.sizeOverLifetimeEase = Ease.OutQuad;
        core.startColor = Color.Lerp(a, Color.white, 0.6f);
        core.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        var ring = Layer(root, "Ring", kit.ring);
        Burst(ring, 1);
        ring.startLifetime = 0.4f;
        ring.startSize = 0.5f;
        ring.sizeOverLifetimeEnd = 10f;
        ring.sizeOverLifetimeEase = Ease.OutCubic;
        ring.startColor = a.WithAlpha(0.6f);
        ring.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        // Slower glitter that lingers and sinks after the sparks are gone.
        var glitter = Layer(root, "Glitter", kit.glow);
        Burst(glitter, 50);
        glitter.shapeRadius = 0.1f;
        glitter.startLifetime = new FloatRange(1.6f, 2.2f);
        glitter.startSpeed = new FloatRange(1.2f, 2.6f);
        glitter.startSize = new FloatRange(0.1f, 0.16f);
        glitter.gravityModifier = 0.18f;
        glitter.startColor = Color.Lerp(b, Color.white, 0.4f);
        glitter.sizeOverLifetimeEnd = 0.3f;
        glitter.colorOverLifetimeEnd = Color.white.WithAlpha(0.3f);

        return Seal(root);
    }

    private static SceneObject BuildFireworkTrails(World world, Kit kit)
    {
        var (a, b) = TrailPalettes[world.random.Range(0, TrailPalettes.Length)];
        var root = new SceneObject(FireworkTrails, world);
        var trails = Emitter(root, kit.spark);
        Burst(trails, 48);
        trails.shapeRadius = 0.1f;
        trails.startLifetime = new FloatRange(1.6f, 2.2f);
        trails.startSpeed = new FloatRange(3.8f, 5.6f);
        trails.startSize = new FloatRange(0.14f, 0.2f);
        trails.renderMode = ParticleRenderMode.Stretch;
        trails.velocityScale = 0.22f;
        trails.gravityModifier = 0.45f;
        trails.startColor = new ColorRange(a, b);
        trails.sizeOverLifetimeEnd = 0f;
        trails.sizeOverLifetimeEase = Ease.InQuad;
        trails.colorOverLifetimeEnd = new Color(1f, 0.55f, 0.35f, 0.3f);

        // Droplets that fall behind the streaks like a willow.
        var droplets = Layer(root, "Droplets", kit.glow);
        Burst(droplets, 60);
        droplets.shapeRadius = 0.1f;
        droplets.startLifetime = new FloatRange(1.8f, 2.4f);
        droplets.startSpeed = new FloatRange(2.5f, 4.5f);
        droplets.startSize = new FloatRange(0.07f, 0.12f);
        droplets.gravityModifier = 0.5f;
        droplets.startColor = Color.Lerp(a, Color.white, 0.5f);
        droplets.sizeOverLifetimeEnd = 0.2f;
        droplets.colorOverLifetimeEnd = Color.white.WithAlpha(0.15f);

        var flash = Layer(root, "Flash", kit.glow);
        Burst(flash, 1);
        flash.startLifetime = 0.3f;
        flash.startSize = 2.4f;
        flash.sizeOverLifetimeStart = 0.4f;
        flash.sizeOverLifetimeEase = Ease.OutQuad;
        flash.startColor = Color.Lerp(a, Color.white, 0.5f);
        flash.colorOverLifetimeEnd = Color.white.WithAlpha(0f);

        return Seal(root);
    }
}
