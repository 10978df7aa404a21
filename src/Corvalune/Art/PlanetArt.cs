using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;
using static Corvalune.Art.Procedural.PrefabKit;

namespace Corvalune.Art;

/// <summary>
/// The planet themes: per planet its lobby icon (and locked icon), its sky panorama, and the
/// far decorations around the road: twinkling stars, meteors, and clouds or snow. Each
/// decoration keeps itself centred on the camera, so it can sit in any container.
/// </summary>
public static class PlanetArt
{
    /// <summary>Stars in each field.</summary>
    public const int StarSprites = 150;

    /// <summary>Cloud banks in each ring of clouds.</summary>
    public const int CloudBanks = 20;

    private const float StarDistance = 900f;

    /// <summary>Paint cache keys of the textures every planet's decorations share.</summary>
    public static IReadOnlyList<string> KitTextures { get; } = ["Sky/GlowDot", "Sky/Star", "Sky/Cloud5", "Sky/Cloud9", "Sky/Spark"];

    /// <summary>Registers the five assets (and the locked icon) of every planet in <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assets = world.assets;
        // The shared particle and cloud textures are defined now, so the lobby's warm-up can paint
        // them; the sprites and materials on them are made once, by the first decoration built.
        var kitTextures = Kit.Define();
        var kit = new Lazy<Kit>(() => new Kit(kitTextures));
        foreach (var planet in ArtPalette.Planets)
        {
            var look = PlanetLooks.For(planet) with { planet = planet };
            var icon = PaintCache.Define(AssetPaths.Planets.Icon(planet), () => PlanetIcons.Draw(look));
            var lockedIcon = PaintCache.Define(AssetPaths.Planets.Icon(planet, locked: true), () => PlanetIcons.Locked(icon(), "Icon" + planet + "Lock"));
            var sky = PaintCache.Define(AssetPaths.Planets.Skybox(planet), () => SkyTextures.Draw(look));
            assets.Register(AssetPaths.Planets.Icon(planet), () => new Sprite(icon(), "Icon" + planet, 100f));
            assets.Register(AssetPaths.Planets.Icon(planet, locked: true), () => new Sprite(lockedIcon(), "Icon" + planet + "Lock", 100f));
            assets.Register(AssetPaths.Planets.Skybox(planet), () => new Material("Skybox" + planet, Color.white, sky()) { lit = false });
            assets.Register(AssetPaths.Planets.Stars(planet), () => new Prefab("Stars" + planet, w => Stars(w, look, kit.Value)));
            assets.Register(AssetPaths.Planets.Meteors(planet), () => new Prefab("Meteors" + planet, w => Meteors(w, look, kit.Value)));
            assets.Register(AssetPaths.Planets.Clouds(planet), () => new Prefab("Clouds" + planet, w => Clouds(w, look, kit.Value)));
        }
    }

    private static SceneObject Stars(World world, SkyLook look, Kit kit)
    {
        var root = new SceneObject("Stars" + look.planet, world);
        root.AddComponent<SkyAnchor>();
        var random = new RandomSource((look.seed * 31) + 1);
        var renderers = new SpriteRenderer[StarSprites];
        var colours = new Color[StarSprites];
        var phases = new float[StarSprites];
        var rates = new float[StarSprites];
        for (int i = 0; i < StarSprites; i++)
        {
            // Most stars where the camera mostly looks: ahead, and from a little above the horizon down.
            float lon = random.value < 0.7f ? random.Range(-55f, 55f) : random.Range(-180f, 180f);
            float lat = MathF.Asin(random.Range(MathF.Sin(-62f * MathUtil.Deg2Rad), MathF.Sin(30f * MathUtil.Deg2Rad)));
            var direction = SkyTextures.FromAngles(lon * MathUtil.Deg2Rad, lat);
            bool flare = random.value < 0.22f;
            float size = flare ? random.Range(9f, 16f) : random.Range(3.5f, 7f);
            var star = Child(root, "Star", direction * StarDistance, null, new Vector3(size, size, 1f));
            var r = Sprite(star, flare ? kit.flare : kit.dot, billboard: true, BlendMode.Additive);
            r.sortingOrder = -20;
            renderers[i] = r;
            colours[i] = Color.Lerp(look.twinkleA, look.twinkleB, random.value).WithAlpha(random.Range(0.55f, 1f));
            phases[i] = random.Range(0f, 2f * MathF.PI);
            rates[i] = random.Range(1.2f, 4.2f);
        }
        root.AddComponent<StarTwinkle>().Set(renderers, colours, phases, rates);
        return root;
    }

    private static SceneObject Meteors(World world, SkyLook look, Kit kit)
    {
        var root = new SceneObject("Meteors" + look.planet, world);
        root.AddComponent<SkyAnchor>();
        // Two showers from opposite sides, each streaking down across the far sky ahead.
        Shower(root, "ShowerLeft", new Vector3(-0.85f, -0.38f, 0.12f), 0.32f, look, kit, (look.seed * 13) + 3);
        Shower(root, "ShowerRight", new Vector3(0.8f, -0.45f, -0.05f), 0.22f, look, kit, (look.seed * 13) + 4);
        return root;
    }

    private static void Shower(SceneObject root, string name, Vector3 heading, float perSecond, SkyLook look, Kit kit, int seed)
    {
        var o = Child(root, name, new Vector3(0f, -60f, 650f), MathUtil.LookRotation(Vector3.Normalize(heading)));
        var ps = o.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 5f;
        ps.rateOverTime = perSecond;
        ps.maxParticles = 6;
        ps.randomSeed = seed;
        ps.shape = ParticleShape.Box;
        ps.shapeBoxSize = new Vector3(520f, 420f, 520f);
        ps.startLifetime = new FloatRange(0.8f, 1.3f);
        ps.startSpeed = new FloatRange(260f, 380f);
        ps.startSize = new FloatRange(3f, 4.8f);
        ps.startColor = new ColorRange(look.meteor, ArtPalette.Lighten(look.meteor, 0.6f));
        ps.colorOverLifetimeStart = Color.white;
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        ps.sizeOverLifetimeEnd = 0.4f;
        ps.renderMode = ParticleRenderMode.Stretch;
        ps.velocityScale = 0.09f;
        ps.material = kit.spark;
        ps.sortingOrder = -15;
    }

    private static SceneObject Clouds(World world, SkyLook look, Kit kit)
    {
        var root = new SceneObject("Clouds" + look.planet, world);
        var anchor = root.AddComponent<SkyAnchor>();
        anchor.driftDegreesPerSecond = 0.8f;
        anchor.prewarmSeconds = 6f;
        var random = new RandomSource((look.seed * 17) + 5);
        // Banks of haze in a flat ring below the horizon, under the far road and clear of the planets.
        for (int i = 0; i < CloudBanks; i++)
        {
            float lon = (i * 360f / CloudBanks) + random.Range(-6f, 6f);
            float lat = random.Range(-46f, -22f);
            float distance = random.Range(380f, 560f);
            float size = random.Range(120f, 220f);
            var bank = Child(root, "Haze", SkyTextures.FromAngles(lon * MathUtil.Deg2Rad, lat * MathUtil.Deg2Rad) * distance, null, new Vector3(size * 1.9f, size * 0.75f, 1f));
            var r = Sprite(bank, i % 2 == 0 ? kit.cloud : kit.cloudWide, billboard: true, BlendMode.Transparent, look.cloud.WithAlpha(look.cloudAlpha * random.Range(0.6f, 1f)));
            r.flipX = random.value < 0.5f;
            r.sortingOrder = -18;
        }
        if (look.snow)
        {
            Snow(root, look, kit);
        }
        else
        {
            Dust(root, look, kit);
        }
        return root;
    }

    // Motes left behind in the world as the camera flies through them give a sense of speed.
    private static void Dust(SceneObject root, SkyLook look, Kit kit)
    {
        var o = Child(root, "Dust", new Vector3(0f, -6f, 80f));
        var ps = Drift(o, 28f, 150, (look.seed * 19) + 7, new Vector3(150f, 50f, 200f), kit.glow);
        ps.startLifetime = new FloatRange(3f, 5f);
        ps.startSpeed = new FloatRange(0.5f, 2f);
        ps.startSize = new FloatRange(0.12f, 0.32f);
        ps.startColor = new ColorRange(look.dust.WithAlpha(0.35f), ArtPalette.Lighten(look.dust, 0.5f).WithAlpha(0.6f));
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
    }

    private static void Snow(SceneObject root, SkyLook look, Kit kit)
    {
        // Turned so the box's forward points down: flakes fall from a layer above the road.
        var o = Child(root, "Snow", new Vector3(0f, 12f, 30f), MathUtil.Euler(90f, 0f, 0f));
        var ps = Drift(o, 30f, 220, (look.seed * 19) + 9, new Vector3(64f, 72f, 4f), kit.snow);
        ps.startLifetime = new FloatRange(6f, 7f);
        ps.startSpeed = new FloatRange(3f, 5.5f);
        ps.startSize = new FloatRange(0.22f, 0.55f);
        ps.startRotation = new FloatRange(0f, 360f);
        ps.angularVelocity = new FloatRange(-40f, 40f);
        ps.startColor = new ColorRange(look.dust.WithAlpha(0.7f), Color.white.WithAlpha(0.95f));
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0.45f);
    }

    // A steady stream of particles born anywhere in a box of the world around the view, for dust and snow.
    private static ParticleSystem Drift(SceneObject host, float rate, int maxParticles, int seed, Vector3 box, Material material)
    {
        var ps = host.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 1f;
        ps.rateOverTime = rate;
        ps.maxParticles = maxParticles;
        ps.randomSeed = seed;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.shape = ParticleShape.Box;
        ps.shapeBoxSize = box;
        ps.material = material;
        return ps;
    }

    /// <summary>The shared textures and materials of one world's decorations.</summary>
    private sealed class Kit
    {
        public Kit(Func<Texture2D>[] textures)
        {
            var glowDot = textures[0]();
            dot = new Sprite(glowDot, "SkyStar", glowDot.width);
            var star = textures[1]();
            flare = new Sprite(star, "SkyFlare", star.width);
            var puff = textures[2]();
            cloud = new Sprite(puff, "SkyCloud", puff.width);
            var wide = textures[3]();
            cloudWide = new Sprite(wide, "SkyCloudWide", wide.width);
            spark = FxArt.CreateAdditive("Sky/Meteor", textures[4](), Color.white);
            glow = FxArt.CreateAdditive("Sky/Dust", glowDot, Color.white);
            snow = MaterialKit.Transparent("Sky/Snow", Color.white, glowDot);
        }

        /// <summary>The painters of <see cref="KitTextures"/>, in its order.</summary>
        public static Func<Texture2D>[] Define() =>
        [
            PaintCache.Define(KitTextures[0], FxTextures.GlowDot),
            PaintCache.Define(KitTextures[1], FxTextures.Star),
            PaintCache.Define(KitTextures[2], () => SkyTextures.CloudPuff(seed: 5)),
            PaintCache.Define(KitTextures[3], () => SkyTextures.CloudPuff(seed: 9)),
            PaintCache.Define(KitTextures[4], FxTextures.Spark),
        ];

        public Sprite dot { get; }

        public Sprite flare { get; }

        public Sprite cloud { get; }

        public Sprite cloudWide { get; }

        public Material spark { get; }

        public Material glow { get; }

        public Material snow { get; }
    }
}
