/*
 * Checks the procedural effect prefabs and particle textures, the effects by running them in a
 * World that is advanced by hand. A test gets a world with the art registered from NewWorld,
 * instantiates a prefab with Spawn, moves time on with world.Step and then reads particle counts
 * through Live or from the system itself. Time is counted in steps of a sixtieth of a second, so
 * the loop limits are durations: 45 frames are 0.75 s and 120 frames are 2 s. The texture theory
 * needs no world and reads the pixels directly.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;

namespace Corvalune.Tests.Fx;

public class FxArtTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Taken from the art's own list, so an effect added to OneShotEffects is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Effects => new(FxArt.OneShotEffects);

    public static TheoryData<string> TextureNames => new("GlowDot", "Spark", "Star", "Ring", "SmokePuff");

    /// <summary>
    /// The art has to be registered before Spawn can load a prefab by path. The fixed seed keeps
    /// random choices repeatable between runs.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(seed: 11);
        FxArt.Register(world);
        return world;
    }

    private static SceneObject Spawn(World world, string path)
    {
        var prefab = world.assets.Load<Prefab>(path);
        Assert.NotNull(prefab);
        return world.Instantiate(prefab);
    }

    /// <summary>
    /// Counts inactive children too, so a layer that is switched off but still holds particles is
    /// not missed.
    /// </summary>
    private static int Live(SceneObject root) => root.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Sum(p => p.particleCount);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_plays_and_then_removes_itself_after_its_last_particle(string name)
    {
        var world = NewWorld();
        var fx = Spawn(world, AssetPaths.Effects.Folder + name);
        fx.transform.localScale = new Vector3(2, 2, 2);
        // Collected before the first step, because the layers are still examined after the root
        // has been destroyed.
        var systems = fx.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Contains(systems, s => s.material?.blendMode == BlendMode.Additive && s.material.mainTexture is not null);

        world.Step(Frame);
        Assert.True(Live(fx) > 0, "nothing emitted on the first frame");

        int frames = 1;
        // The limit of 360 frames, six seconds, turns an effect that never removes itself into a
        // failure instead of an endless loop. The count starts at 1 for the step already made.
        while (!fx.isDestroyed && frames < 6 * 60)
        {
            world.Step(Frame);
            frames++;
        }
        Assert.True(fx.isDestroyed, $"{name} still alive after {frames} frames");
        // The root goes last, so no layer is cut short.
        Assert.All(systems, s => Assert.False(s.IsAlive(), $"{s.gameObject.name} still running when the effect was removed"));
        Assert.Equal(0, world.exceptionCount);
    }

    [Fact]
    public void Fireworks_are_big_enough_to_read_in_the_sky_and_bursts_vary_their_colours()
    {
        var world = NewWorld();
        var colours = new HashSet<Color>();
        for (int i = 0; i < 12; i++)
        {
            var burst = Spawn(world, AssetPaths.Effects.Folder + AssetPaths.Effects.FireworkBurst);
            colours.Add(burst.GetComponent<ParticleSystem>()!.startColor.min);
        }
        // Two different colours among the twelve bursts are enough; repeats are allowed.
        Assert.True(colours.Count > 1);

        foreach (var name in new[] { AssetPaths.Effects.FireworkBurst, AssetPaths.Effects.FireworkTrails })
        {
            var fx = Spawn(world, AssetPaths.Effects.Folder + name);
            var sparks = fx.GetComponent<ParticleSystem>()!;
            float reach = 0f;
            for (int i = 0; i < 45; i++)
            {
                world.Step(Frame);
                foreach (var p in sparks.particles)
                {
                    // Keeps the farthest distance any spark had in any of the 45 frames, so sparks
                    // that die or fall back early still count.
                    reach = Math.Max(reach, p.position.Length());
                }
            }
            // Ten units ahead of the sky camera, a couple of units is a good part of the view.
            Assert.InRange(reach, 1.5f, 6f);
        }
    }

    [Fact]
    public void Score_particle_waits_for_play_and_stays_for_the_next_score()
    {
        var world = NewWorld();
        var particle = Spawn(world, AssetPaths.Effects.AddScoreParticle);
        var system = particle.GetComponent<ParticleSystem>()!;
        Assert.False(system.playOnAwake);
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(0, system.particleCount);

        // The second round shows that a system which has run dry can be played again, and that the
        // object outlives its particles.
        for (int round = 0; round < 2; round++)
        {
            system.Play();
            world.Step(Frame);
            Assert.True(system.particleCount > 0);
            for (int i = 0; i < 120; i++)
            {
                world.Step(Frame);
            }
            Assert.Equal(0, system.particleCount);
            Assert.False(particle.isDestroyed);
        }
    }

    [Fact]
    public void Speed_lines_run_only_while_the_speed_state_plays_even_mirrored()
    {
        var world = NewWorld();
        var root = Spawn(world, AssetPaths.Effects.SpeedEffect);
        var effect = root.transform.Find(AssetPaths.Effects.SpeedEffectChild)!;
        var animator = effect.GetComponent<Animator>()!;
        Assert.True(animator.HasState(AssetPaths.Effects.SpeedAnimState));
        // A negative x scale mirrors the effect, and the lines must still appear under it.
        effect.localScale = new Vector3(-2, 1, 1);
        for (int i = 0; i < 30; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(0, Live(root));

        animator.Play(AssetPaths.Effects.SpeedAnimState);
        // The highest count is kept because the number of live lines changes from frame to frame.
        int peak = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Step(Frame);
            peak = Math.Max(peak, Live(root));
        }
        Assert.True(peak > 10, $"only {peak} lines");
        // Nothing stops the animator here: the state has to end its emission by itself and the
        // last lines have to die within two seconds.
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
        }
        Assert.Equal(0, Live(root));
        Assert.False(root.isDestroyed);
        Assert.Equal(0, world.exceptionCount);
    }

    [Theory]
    [MemberData(nameof(TextureNames))]
    public void Particle_textures_fade_out_before_their_edges_and_are_the_same_every_time(string name)
    {
        // Names without an arm of their own get SmokePuff, so a name added to TextureNames needs
        // an arm here as well.
        Func<Texture2D> make = name switch
        {
            "GlowDot" => FxTextures.GlowDot,
            "Spark" => FxTextures.Spark,
            "Star" => FxTextures.Star,
            "Ring" => FxTextures.Ring,
            _ => FxTextures.SmokePuff,
        };
        var texture = make();
        int n = texture.width;
        float border = 0f, peak = 0f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float a = texture.GetPixel(x, y).a;
                peak = Math.Max(peak, a);
                if (x == 0 || y == 0 || x == n - 1 || y == n - 1)
                {
                    border = Math.Max(border, a);
                }
            }
        }
        // The border must be exactly transparent, or the quad's outline would show. The peak check
        // below keeps a fully transparent texture from passing.
        Assert.Equal(0f, border);
        Assert.True(peak > 0.6f, $"peak alpha {peak}");
        Assert.Equal(texture.pixels, make().pixels);
    }
}
