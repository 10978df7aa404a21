using Corvalune.Art.Procedural;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;
using static Corvalune.Content.AssetPaths.Effects;

namespace Corvalune.Art;

/// <summary>
/// The effect assets: CPU particle effects under "Prefabs/Effects/", built from generated
/// textures. Every one-shot effect removes itself once its last particle has died.
/// </summary>
public static partial class FxArt
{
    // Particles fade to nothing by the end of their lives unless a layer says otherwise.
    private static readonly Color FadeOut = Color.white.WithAlpha(0f);

    /// <summary>The one-shot effects that the effect manager shows by name.</summary>
    public static IReadOnlyList<string> OneShotEffects { get; } = new[] { HitLight, CoinHit, SmokePuffs, MagicHit, FireworkBurst, FireworkTrails };

    /// <summary>Registers every effect asset of this catalogue in <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Textures are drawn on the first effect built, once per world.
        var kit = new Lazy<Kit>(() => new Kit());
        RegisterEffect(world, HitLight, w => BuildHitLight(w, kit.Value));
        RegisterEffect(world, CoinHit, w => BuildCoinHit(w, kit.Value));
        RegisterEffect(world, SmokePuffs, w => BuildSmokePuffs(w, kit.Value));
        RegisterEffect(world, MagicHit, w => BuildMagicHit(w, kit.Value));
        RegisterEffect(world, FireworkBurst, w => BuildFireworkBurst(w, kit.Value));
        RegisterEffect(world, FireworkTrails, w => BuildFireworkTrails(w, kit.Value));
        world.assets.Register(AddScoreParticle, () => new Prefab("AddScoreParticle", w => BuildAddScoreParticle(w, kit.Value)));
        world.assets.Register(SpeedEffect, () => new Prefab("SpeedEffect", w => BuildSpeedEffect(w, kit.Value)));
    }

    /// <summary>An unlit additive material over <paramref name="texture"/>, for glows (for example the score particle in an item colour).</summary>
    public static Material CreateAdditive(string name, Texture2D texture, Color tint) => new(name, tint, texture)
    {
        blendMode = BlendMode.Additive,
        lit = false,
        doubleSided = true,
    };

    private static void RegisterEffect(World world, string name, Func<World, SceneObject> build)
        => world.assets.Register(PathOf(name), () => new Prefab(name, build));

    /// <summary>A one-cycle emitter that sends its bursts at once and then only ages them.</summary>
    private static ParticleSystem Emitter(SceneObject host, Material material)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.1f;
        ps.rateOverTime = 0f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.05f;
        ps.startSpeed = 0f;
        ps.material = material;
        return ps;
    }

    private static ParticleSystem Layer(SceneObject root, string name, Material material) => Emitter(Child(root, name), material);

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.world);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    private static void Burst(ParticleSystem ps, int count)
    {
        ps.bursts = new[] { new ParticleBurst(0f, count) };
        ps.maxParticles = Math.Max(count, 1);
    }

    /// <summary>What every particle starts with: how long it lives, how fast it leaves, its size and its colour.</summary>
    private static ParticleSystem Launch(ParticleSystem ps, FloatRange lifetime, FloatRange speed, FloatRange size, ColorRange color)
    {
        ps.startLifetime = lifetime;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = color;
        return ps;
    }

    /// <summary>A burst of <paramref name="count"/> particles launched as <see cref="Launch"/> says.</summary>
    private static ParticleSystem Spray(ParticleSystem ps, int count, FloatRange lifetime, FloatRange speed, FloatRange size, ColorRange color)
    {
        Burst(ps, count);
        return Launch(ps, lifetime, speed, size, color);
    }

    /// <summary>One glow that swells from <paramref name="from"/> to <paramref name="to"/> times its size as it fades out.</summary>
    private static ParticleSystem Flash(ParticleSystem ps, float lifetime, float size, float from, float to, Color color)
    {
        Spray(ps, 1, lifetime, 0f, size, color);
        ps.sizeOverLifetimeStart = from;
        ps.sizeOverLifetimeEnd = to;
        ps.sizeOverLifetimeEase = Ease.OutQuad;
        ps.colorOverLifetimeEnd = FadeOut;
        return ps;
    }

    /// <summary>A shock ring that races out to <paramref name="reach"/> times its size as it fades out.</summary>
    private static ParticleSystem Ring(ParticleSystem ps, float lifetime, float size, float reach, Color color)
    {
        Spray(ps, 1, lifetime, 0f, size, color);
        ps.sizeOverLifetimeEnd = reach;
        ps.sizeOverLifetimeEase = Ease.OutCubic;
        ps.colorOverLifetimeEnd = FadeOut;
        return ps;
    }

    /// <summary>Particles that keep their size most of their lives and shrink to <paramref name="to"/> of it at the end, so they stay bright until they go out.</summary>
    private static void ShrinkLate(ParticleSystem ps, float to = 0f)
    {
        ps.sizeOverLifetimeEnd = to;
        ps.sizeOverLifetimeEase = Ease.InQuad;
    }

    /// <summary>Particles drawn as streaks along their flight, <paramref name="length"/> seconds of it long.</summary>
    private static void Streaks(ParticleSystem ps, float length)
    {
        ps.renderMode = ParticleRenderMode.Stretch;
        ps.velocityScale = length;
    }

    /// <summary>Particles that start at a random turn up to <paramref name="turn"/> degrees and spin at up to <paramref name="spin"/> degrees a second either way.</summary>
    private static void Tumble(ParticleSystem ps, float turn, float spin)
    {
        ps.startRotation = new FloatRange(0f, turn);
        ps.angularVelocity = new FloatRange(-spin, spin);
    }

    /// <summary>Makes the root's system outlast every layer below it, then lets it remove the whole effect.</summary>
    private static SceneObject Seal(SceneObject root)
    {
        var main = root.GetComponent<ParticleSystem>()!;
        float end = 0f;
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            var life = ps.startLifetime;
            end = Math.Max(end, ps.startDelay + ps.duration + Math.Max(life.min, life.max));
        }
        // The root's cycle is its lifetime here: bursts fire at its start and it emits nothing more.
        main.duration = Math.Max(main.duration, end - main.startDelay);
        main.stopAction = ParticleStopAction.Destroy;
        return root;
    }

    /// <summary>Effects near the avatar draw over the road.</summary>
    private static void InForeground(SceneObject root)
    {
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            ps.gameObject.AddComponent<ParticleSortLayerScript>();
        }
    }

    /// <summary>Paint cache keys of the effects' textures (the glow, spark and star are the sky's own).</summary>
    public static IReadOnlyList<string> KitTextures { get; } = [PlanetArt.KitTextures[0], PlanetArt.KitTextures[4], PlanetArt.KitTextures[1], "Fx/Ring", "Fx/SmokePuff"];

    private static readonly Func<Texture2D>[] KitPainters =
    [
        PaintCache.Define(KitTextures[0], FxTextures.GlowDot),
        PaintCache.Define(KitTextures[1], FxTextures.Spark),
        PaintCache.Define(KitTextures[2], FxTextures.Star),
        PaintCache.Define(KitTextures[3], FxTextures.Ring),
        PaintCache.Define(KitTextures[4], FxTextures.SmokePuff),
    ];

    /// <summary>The shared materials of one world's effects, over textures painted once per process.</summary>
    private sealed class Kit
    {
        public Kit()
        {
            glowTexture = KitPainters[0]();
            glow = CreateAdditive("Fx/Glow", glowTexture, Color.white);
            spark = CreateAdditive("Fx/Spark", KitPainters[1](), Color.white);
            star = CreateAdditive("Fx/Star", KitPainters[2](), Color.white);
            ring = CreateAdditive("Fx/Ring", KitPainters[3](), Color.white);
            smoke = new Material("Fx/Smoke", Color.white, KitPainters[4]())
            {
                blendMode = BlendMode.Transparent,
                lit = false,
                doubleSided = true,
            };
        }

        public Texture2D glowTexture { get; }

        public Material glow { get; }

        public Material spark { get; }

        public Material star { get; }

        public Material ring { get; }

        public Material smoke { get; }
    }
}
