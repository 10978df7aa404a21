/*
 * Checks the generated planet art both as a world serves it by asset name and as the drawing
 * functions return it. Tests that load assets or run particles start from Catalogue, which makes a
 * fresh world current and registers the art before anything is loaded. The others call PlanetIcons
 * and SkyTextures directly and judge pixels through the helpers at the end, which boil texels down
 * to brightness, difference or mean colour. Planet names come from GameManager in the theories and
 * from ArtPalette in the facts.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;
using Corvalune.Session;

namespace Corvalune.Tests.Art;

public class PlanetArtTests
{
    /// <summary>
    /// Gives xunit one single-element argument array per planet, so a name added to the game's list
    /// gets its own case in each theory here.
    /// </summary>
    public static IEnumerable<object[]> Planets() => new GameManager().planetList.Select(p => new object[] { p });

    private static World Catalogue()
    {
        var world = new World(3);
        world.MakeCurrent();
        ArtCatalog.RegisterAll(world);
        return world;
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void Every_planet_has_its_icons_sky_and_three_decorations(string planet)
    {
        var world = Catalogue();
        var icon = world.assets.Load<Sprite>("Textures/Planets/Icon" + planet);
        var locked = world.assets.Load<Sprite>("Textures/Planets/Icon" + planet + "Lock");
        var sky = world.assets.Load<Material>("Materials/Skybox/Skybox" + planet);
        Assert.NotNull(icon);
        Assert.NotNull(locked);
        Assert.NotNull(sky);
        Assert.Equal((256, 256), (icon.texture.width, icon.texture.height));
        Assert.Equal((256, 256), (locked.texture.width, locked.texture.height));
        Assert.False(sky.lit);
        Assert.Equal((SkyTextures.Width, SkyTextures.Height), (sky.mainTexture!.width, sky.mainTexture.height));

        foreach (var path in new[] { "Prefabs/Skybox/Stars/Stars", "Prefabs/Skybox/Meteors/Meteors", "Prefabs/Skybox/Clouds/Clouds" })
        {
            var prefab = world.assets.Load<Prefab>(path + planet);
            Assert.NotNull(prefab);
            // Built, not just loaded: the anchor and the children are looked for on the instance
            // the prefab makes.
            var built = world.Instantiate(prefab);
            Assert.NotNull(built.GetComponent<SkyAnchor>());
            Assert.True(built.transform.childCount > 0, path + planet);
        }
    }

    [Fact]
    public void Icons_have_clear_corners_and_the_locked_one_is_darker_with_a_bright_padlock_in_the_middle()
    {
        foreach (var planet in ArtPalette.Planets)
        {
            var icon = PlanetIcons.Draw(PlanetLooks.For(planet));
            var locked = PlanetIcons.Locked(icon, "Lock");
            foreach (var t in new[] { icon, locked })
            {
                // 255 is the last texel of a 256 wide icon. Alpha must be exactly zero, in the
                // locked copy too.
                Assert.All(new[] { (0, 0), (255, 0), (0, 255), (255, 255) }, c => Assert.Equal(0f, t.GetPixel(c.Item1, c.Item2).a));
            }
            // Off the padlock the planet is dimmed; on the padlock's body it is near white.
            Assert.True(Shown(locked, 90, 115) < Shown(icon, 90, 115) * 0.6f, planet);
            Assert.True(Shown(locked, 112, 170) > 0.7f, planet);
        }
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void A_sky_is_the_same_every_time_meets_itself_at_the_back_and_stays_dark(string planet)
    {
        var look = PlanetLooks.For(planet);
        var a = SkyTextures.Draw(look, 512, 256);
        var b = SkyTextures.Draw(look, 512, 256);
        // Compared element by element, so a draw that took anything from an unseeded generator or
        // the clock would fail.
        Assert.Equal(a.pixels, b.pixels);

        // Across the back seam neighbours differ no more than neighbours do elsewhere (stars left out: they are noise here).
        var clouds = SkyTextures.Draw(look with { starCount = 0, bandDust = 0f }, 512, 256);
        float seam = ColumnDifference(clouds, clouds.width - 1, 0);
        // Averages the 511 pairs from (0, 1) to (510, 511). The seam pair (511, 0) is left out so
        // that it can't raise the limit it is held to.
        float mean = Enumerable.Range(0, clouds.width - 1).Average(x => ColumnDifference(clouds, x, x + 1));
        Assert.True(seam <= mean * 2f, $"{planet}: seam {seam}, elsewhere {mean}");

        // The road and the items are neon: the sky where the camera looks must stay dark behind them.
        float sum = 0f;
        int n = 0;
        // With 512 by 256 texels this covers rows 128 to 191 and columns 192 to 319, 8192 texels
        // in all.
        for (int y = a.height / 2; y < a.height * 3 / 4; y++)
        {
            for (int x = a.width * 3 / 8; x < a.width * 5 / 8; x++)
            {
                sum += Luma(a.GetPixel(x, y));
                n++;
            }
        }
        Assert.InRange(sum / n, 0.005f, 0.12f);
    }

    [Fact]
    public void Every_planet_sky_has_a_colour_of_its_own()
    {
        var means = ArtPalette.Planets.ToDictionary(p => p, p => MeanColour(SkyTextures.Draw(PlanetLooks.For(p), 256, 128)));
        foreach (var p in ArtPalette.Planets)
        {
            // The ordinal comparison takes each pair once and leaves out a planet with itself,
            // whose distance of 0 would fail.
            foreach (var q in ArtPalette.Planets.Where(q => string.CompareOrdinal(p, q) < 0))
            {
                // Normalizing removes brightness: means of (0.1, 0.1, 0.2) and (0.2, 0.2, 0.4)
                // count as the same colour.
                Assert.True(Vector3.Distance(Vector3.Normalize(means[p]), Vector3.Normalize(means[q])) > 0.05f, $"{p} and {q} share a colour");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Planets))]
    public void Decorations_follow_the_camera_and_keep_their_particles_bounded(string planet)
    {
        var world = Catalogue();
        var cameraObject = new SceneObject("MainCamera", world) { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        // The order matters: roots[0] is read below as the stars and roots[1] as the meteors.
        var roots = new[] { "Stars", "Meteors", "Clouds" }
            .Select(kind => world.Instantiate(world.assets.Load<Prefab>($"Prefabs/Skybox/{kind}/{kind}{planet}")!))
            .ToList();
        var systems = roots.SelectMany(r => r.GetComponentsInChildren<ParticleSystem>(includeInactive: true)).ToList();
        var stars = roots[0].GetComponentsInChildren<SpriteRenderer>();
        // ToArray copies the colours now. Left lazy, the query would read them after the run and
        // never find a change.
        var before = stars.Select(s => s.color).ToArray();

        int peak = 0;
        int meteorsSeen = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // Flying on at run speed, as the camera does behind the avatar.
            cameraObject.transform.position = new Vector3(0f, 4f, frame * 0.9f);
            world.Step(1f / 60f);
            Assert.All(systems, s => Assert.InRange(s.particleCount, 0, s.maxParticles));
            peak = Math.Max(peak, systems.Sum(s => s.particleCount));
            // Keeps the highest count of any frame, since no meteor need be alive in the last one.
            meteorsSeen = Math.Max(meteorsSeen, roots[1].GetComponentsInChildren<ParticleSystem>().Sum(s => s.particleCount));
        }
        Assert.Equal(0, world.exceptionCount);
        Assert.InRange(peak, 1, 300);
        Assert.True(meteorsSeen > 0, "no meteor in ten seconds");
        Assert.All(roots, r => Assert.Equal(cameraObject.transform.position, r.transform.position));
        Assert.Contains(stars.Select((s, i) => s.color != before[i]), changed => changed);
    }

    private static float Luma(Color c) => (c.r * 0.3f) + (c.g * 0.59f) + (c.b * 0.11f);

    // What an icon texel adds over a black backdrop.
    private static float Shown(Texture2D t, int x, int y) => Luma(t.GetPixel(x, y)) * t.GetPixel(x, y).a;

    /// <summary>
    /// Adds up over rows and three channels, so the result grows with the height: a white column
    /// against a black one, 256 texels high, gives 768. Compare only textures of one height.
    /// </summary>
    private static float ColumnDifference(Texture2D t, int xa, int xb)
    {
        float sum = 0f;
        for (int y = 0; y < t.height; y++)
        {
            var a = t.GetPixel(xa, y);
            var b = t.GetPixel(xb, y);
            sum += MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
        }
        return sum;
    }

    private static Vector3 MeanColour(Texture2D t)
    {
        var sum = Vector3.Zero;
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                var c = t.GetPixel(x, y);
                sum += new Vector3(c.r, c.g, c.b);
            }
        }
        return sum / (t.width * t.height);
    }
}
