using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using static Corvalune.Content.AssetPaths.Effects;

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
        var sparks = Spray(Emitter(root, kit.spark), 90, new FloatRange(1.2f, 1.7f), new FloatRange(1.9f, 2.5f), new FloatRange(0.16f, 0.24f), new ColorRange(a, b));
        sparks.shapeRadius = 0.1f;
        Streaks(sparks, 0.07f);
        sparks.gravityModifier = 0.12f;
        // Shrinking late rather than fading early keeps the sparks bright until they go out.
        ShrinkLate(sparks);
        sparks.colorOverLifetimeEnd = Color.white.WithAlpha(0.35f);

        Flash(Layer(root, "Core", kit.glow), 0.35f, 3.2f, 0.4f, 1.2f, Color.Lerp(a, Color.white, 0.6f));
        Ring(Layer(root, "Ring", kit.ring), 0.4f, 0.5f, 10f, a.WithAlpha(0.6f));

        // Slower glitter that lingers and sinks after the sparks are gone.
        var glitter = Spray(Layer(root, "Glitter", kit.glow), 50, new FloatRange(1.6f, 2.2f), new FloatRange(1.2f, 2.6f), new FloatRange(0.1f, 0.16f), Color.Lerp(b, Color.white, 0.4f));
        glitter.shapeRadius = 0.1f;
        glitter.gravityModifier = 0.18f;
        glitter.sizeOverLifetimeEnd = 0.3f;
        glitter.colorOverLifetimeEnd = Color.white.WithAlpha(0.3f);

        return Seal(root);
    }

    private static SceneObject BuildFireworkTrails(World world, Kit kit)
    {
        var (a, b) = TrailPalettes[world.random.Range(0, TrailPalettes.Length)];
        var root = new SceneObject(FireworkTrails, world);
        var trails = Spray(Emitter(root, kit.spark), 48, new FloatRange(1.6f, 2.2f), new FloatRange(3.8f, 5.6f), new FloatRange(0.14f, 0.2f), new ColorRange(a, b));
        trails.shapeRadius = 0.1f;
        Streaks(trails, 0.22f);
        trails.gravityModifier = 0.45f;
        ShrinkLate(trails);
        trails.colorOverLifetimeEnd = new Color(1f, 0.55f, 0.35f, 0.3f);

        // Droplets that fall behind the streaks like a willow.
        var droplets = Spray(Layer(root, "Droplets", kit.glow), 60, new FloatRange(1.8f, 2.4f), new FloatRange(2.5f, 4.5f), new FloatRange(0.07f, 0.12f), Color.Lerp(a, Color.white, 0.5f));
        droplets.shapeRadius = 0.1f;
        droplets.gravityModifier = 0.5f;
        droplets.sizeOverLifetimeEnd = 0.2f;
        droplets.colorOverLifetimeEnd = Color.white.WithAlpha(0.15f);

        // Swells from under half its size to its full size.
        Flash(Layer(root, "Flash", kit.glow), 0.3f, 2.4f, 0.4f, 1f, Color.Lerp(a, Color.white, 0.5f));

        return Seal(root);
    }
}
