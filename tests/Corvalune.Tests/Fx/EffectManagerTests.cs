/*
 * Checks when and where effects appear, and how two effect helper scripts behave. Setup registers
 * the effect assets and a stub effect, adds the manager and usually a sky camera, and steps once
 * so the manager has started. ShowFX hangs an effect under the sky camera, ShowWordFX places it in
 * the world and ShowObjFX attaches it to an object, after a delay in game time. The tests step the
 * world by 1/60 s, find the clone by name and compare its parent, pose and layer.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Fx;
using GameAnimationEvent = Corvalune.Fx.AnimationEvent;

namespace Corvalune.Tests.Fx;

public class EffectManagerTests
{
    private const float Frame = 1f / 60f;
    private const string Stub = "Stub";
    private static readonly Vector3 StubPosition = new(1, 2, 3);
    private static readonly Quaternion StubRotation = MathUtil.Euler(30, 0, 0);

    /// <summary>
    /// Returns a started world. The sky camera, when asked for, stands off the origin and turned by
    /// 45 degrees, so a mix-up of local and world space would show in the checks.
    /// </summary>
    private static (World world, EffectManager manager, SceneObject? sky) Setup(bool withSky = true)
    {
        var world = new World(seed: 7);
        FxArt.Register(world);
        // An effect with a pose of its own and a child, that never removes itself.
        world.assets.Register(AssetPaths.Effects.Folder + Stub, new Prefab(Stub, w =>
        {
            // The root's own position should be replaced when it is shown and its rotation kept.
            // The child is there to show which changes stop at the root.
            var root = new SceneObject(Stub, w);
            root.transform.localPosition = StubPosition;
            root.transform.localRotation = StubRotation;
            new SceneObject("Part", w).transform.SetParent(root.transform, false);
            return root;
        }));
        var manager = new SceneObject("EffectManager", world).AddComponent<EffectManager>();
        SceneObject? sky = null;
        if (withSky)
        {
            sky = new SceneObject(EffectManager.SkyCameraName, world);
            sky.transform.position = new Vector3(10, 0, -5);
            sky.transform.rotation = MathUtil.Euler(0, 45, 0);
        }
        world.Step(Frame);
        return (world, manager, sky);
    }

    private static void Steps(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
        }
    }

    /// <summary>
    /// Finds the first live instance of an effect, or null; instances carry "(Clone)" after the
    /// asset's name.
    /// </summary>
    private static SceneObject? Named(World world, string name) => world.objects.FirstOrDefault(o => o.name == name + "(Clone)");

    private static void AssertClose(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value.
    /// </summary>
    private static void AssertClose(Quaternion expected, Quaternion actual) => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void Instance_is_the_scene_manager_and_the_effect_layer_is_the_skybox_layer()
    {
        var (_, manager, _) = Setup();
        Assert.Same(manager, EffectManager.instance);
        Assert.Equal(LayerMask.NameToLayer("Skybox"), manager.effectLayer);
        // Guards the line above: if the layer had no number, both sides there could be -1 and
        // still be equal.
        Assert.NotEqual(-1, manager.effectLayer);
    }

    [Fact]
    public void Firework_show_started_in_one_frame_appears_over_three_seconds_by_each_delay()
    {
        var (world, manager, sky) = Setup();
        string burst = AssetPaths.Effects.FireworkBurst, trails = AssetPaths.Effects.FireworkTrails;
        // Positions are drawn from the world's seeded random, so the show is the same on every
        // run.
        var r = world.random;
        Vector3 T(float x) => new(x, r.Range(3f, 4f), r.Range(8f, 9f));
        // The list is not sorted by delay (1.1 comes before 1.0), so an effect that waited for the
        // one listed before it would arrive late and fail.
        var show = new (float delay, string name, Vector3 pos)[]
        {
            (0f, burst, new(0, 3, 10)), (0.1f, trails, T(-2)), (0.2f, trails, T(2)),
            (0.7f, burst, new(0.5f, 1, 10)), (0.8f, burst, new(-0.5f, 1.5f, 10)),
            (1.0f, burst, new(0, 2, 10)), (1.1f, burst, new(0, 3, 10)),
            (1.0f, trails, T(-3)), (1.1f, trails, T(3)), (1.2f, trails, T(-1)), (1.3f, trails, T(1)),
            (1.7f, burst, new(0.7f, 2.5f, 10)), (1.8f, burst, new(-0.7f, 2.5f, 10)), (1.9f, trails, T(0.1f)),
            (2.0f, burst, new(0.2f, 2.5f, 10)), (2.0f, trails, T(-0.1f)), (2.1f, burst, new(0, 1.5f, 10)),
            (2.2f, burst, new(0.3f, 2, 10)), (2.3f, trails, T(-1.5f)), (2.4f, trails, T(1.5f)),
            (2.5f, trails, T(-3)), (2.6f, trails, T(3)), (2.7f, burst, new(0.7f, 2.5f, 10)),
            (2.8f, burst, new(-0.7f, 2.5f, 10)), (2.9f, trails, T(0.1f)), (3.0f, burst, new(0.2f, 2.5f, 10)),
            (3.0f, trails, T(-0.1f)),
        };
        Assert.Equal(27, show.Length);
        foreach (var (delay, name, pos) in show)
        {
            manager.ShowFX(name, pos, delay);
        }
        // Nothing appears within the call itself, not even the entry with no delay.
        Assert.Equal(0, sky!.transform.childCount);

        // A finished effect leaves the sky to be played again later: each arrival counts.
        var present = new HashSet<SceneObject>();
        var appeared = new List<(int frame, string name, Vector3 pos)>();
        // The longest delay, 3.0 s, runs out on frame 180, so 200 frames cover the whole show.
        for (int frame = 1; frame <= 200; frame++)
        {
            world.Step(Frame);
            // An arrival is a child that was not there on the frame before. Its position is read
            // on that same frame, before it can change.
            var now = sky.transform.GetChildrenSnapshot().Select(c => c.gameObject).ToHashSet();
            foreach (var o in now.Where(o => !present.Contains(o)))
            {
                appeared.Add((frame, o.name, o.transform.localPosition));
            }
            present = now;
        }

        Assert.Equal(27, appeared.Count);
        // Every entry shows up exactly on the frame its own delay runs out (a delay of 0 on the next one).
        var expected = show.Select(e => (frame: Math.Max(1, (int)MathF.Ceiling((e.delay * 60f) - 1e-3f)), name: e.name + "(Clone)", e.pos))
            .OrderBy(e => e.frame).ThenBy(e => e.name, StringComparer.Ordinal).ThenBy(e => e.pos.X).ThenBy(e => e.pos.Y).ToList();
        // Effects may arrive on the same frame in any order, so both lists are sorted by the same
        // keys before they are compared.
        var actual = appeared.OrderBy(e => e.frame).ThenBy(e => e.name, StringComparer.Ordinal).ThenBy(e => e.pos.X).ThenBy(e => e.pos.Y).ToList();
        Assert.Equal(expected, actual);
        Assert.Equal(1, appeared.Count(a => a.frame == 1));
        // Frame 90 is 1.5 s: eleven entries have delays up to 1.3 s, and the next is due at 1.7 s.
        Assert.Equal(11, appeared.Count(a => a.frame <= 90));
    }

    [Fact]
    public void Sky_effect_root_joins_the_skybox_layer_under_the_sky_camera_keeping_its_world_rotation()
    {
        var (world, manager, sky) = Setup();
        var pos = new Vector3(0, 3, 10);
        manager.ShowFX(Stub, pos, 0f);
        world.Step(Frame);

        var fx = Named(world, Stub)!;
        Assert.Same(sky!.transform, fx.transform.parent);
        // The given position is local to the sky camera and replaces the prefab's own (1, 2, 3).
        AssertClose(pos, fx.transform.localPosition);
        AssertClose(sky.transform.TransformPoint(pos), fx.transform.position);
        // The world rotation is still the prefab's, so the camera's turn of 45 degrees is not
        // added.
        AssertClose(StubRotation, fx.transform.rotation);
        Assert.Equal(manager.effectLayer, fx.layer);
        // Only the root changes layer; the child keeps layer 0.
        Assert.Equal(0, fx.transform.Find("Part")!.gameObject.layer);

        // No step is needed after the move: the effect follows because it is a child.
        sky.transform.position += new Vector3(0, 5, 0);
        AssertClose(sky.transform.TransformPoint(pos), fx.transform.position);
    }

    [Fact]
    public void Without_a_sky_camera_a_sky_effect_stays_at_the_root()
    {
        var (world, manager, _) = Setup(withSky: false);
        manager.ShowFX(Stub, new Vector3(0, 3, 10), 0f);
        world.Step(Frame);

        var fx = Named(world, Stub)!;
        Assert.Null(fx.transform.parent);
        // With no camera to be local to, the same numbers serve as a world position, and the layer
        // is still set.
        AssertClose(new Vector3(0, 3, 10), fx.transform.position);
        Assert.Equal(manager.effectLayer, fx.layer);
    }

    [Fact]
    public void World_effect_is_placed_at_the_world_position_with_its_own_rotation()
    {
        var (world, manager, _) = Setup();
        manager.ShowWordFX(Stub, new Vector3(-4, 1, 20), 0.5f);
        // The delay is 30 frames, so nothing may exist after 29. The two steps that follow leave
        // one frame spare for rounding.
        Steps(world, 29);
        Assert.Null(Named(world, Stub));
        Steps(world, 2);

        var fx = Named(world, Stub)!;
        Assert.Null(fx.transform.parent);
        AssertClose(new Vector3(-4, 1, 20), fx.transform.position);
        AssertClose(StubRotation, fx.transform.rotation);
        // Unlike a sky effect, this one keeps the prefab's layer.
        Assert.Equal(0, fx.layer);
    }

    [Fact]
    public void Object_effect_rides_on_the_object_at_its_local_position_and_scale()
    {
        var (world, manager, _) = Setup();
        var avatar = new SceneObject("Player", world);
        avatar.transform.position = new Vector3(2, 0, 50);
        avatar.transform.rotation = MathUtil.Euler(0, -30, 0);
        manager.ShowObjFX(Stub, avatar, new Vector3(0, 0.5f, -0.1f), new Vector3(2, 2, 2), 0f);
        world.Step(Frame);

        var fx = Named(world, Stub)!;
        Assert.Same(avatar.transform, fx.transform.parent);
        AssertClose(new Vector3(0, 0.5f, -0.1f), fx.transform.localPosition);
        AssertClose(new Vector3(2, 2, 2), fx.transform.localScale);
        // The avatar is turned by -30 degrees, but the effect keeps its own world rotation when it
        // is attached.
        AssertClose(StubRotation, fx.transform.rotation);
        Assert.Equal(0, fx.layer);

        avatar.transform.position += new Vector3(0, 0, 10);
        AssertClose(avatar.transform.TransformPoint(new Vector3(0, 0.5f, -0.1f)), fx.transform.position);
        // The effect belongs to the avatar from here on and goes when the avatar is destroyed.
        world.Destroy(avatar);
        world.Step(Frame);
        Assert.True(fx.isDestroyed);
    }

    [Fact]
    public void Object_effect_of_an_object_destroyed_during_the_delay_is_not_created()
    {
        var (world, manager, _) = Setup();
        var avatar = new SceneObject("Player", world);
        manager.ShowObjFX(Stub, avatar, Vector3.Zero, Vector3.One, 0.2f);
        world.Destroy(avatar);
        // Destroy takes effect on a later step, so this count still includes the avatar. The final
        // count is one lower for it, and would not be if the effect had been created.
        int before = world.objects.Count;
        Steps(world, 30);
        Assert.Null(Named(world, Stub));
        Assert.Equal(before - 1, world.objects.Count);
        Assert.Equal(0, world.exceptionCount);
    }

    [Fact]
    public void A_zero_delay_waits_for_the_next_frame_and_delays_run_on_scaled_time()
    {
        var (world, manager, sky) = Setup();
        manager.ShowFX(Stub, Vector3.Zero, 0f);
        Assert.Equal(0, sky!.transform.childCount);
        world.Step(Frame);
        Assert.Equal(1, sky.transform.childCount);

        // With time stopped, 120 frames use up none of the 0.5 s delay. At half speed it needs 60
        // frames, so 58 are too few and 61 enough. The first stub never removes itself, so the
        // count goes from 1 to 2.
        world.time.timeScale = 0f;
        manager.ShowFX(Stub, Vector3.One, 0.5f);
        Steps(world, 120);
        Assert.Equal(1, sky.transform.childCount);
        world.time.timeScale = 0.5f;
        Steps(world, 58);
        Assert.Equal(1, sky.transform.childCount);
        Steps(world, 3);
        Assert.Equal(2, sky.transform.childCount);
    }

    [Fact]
    public void A_name_without_an_asset_creates_nothing_and_writes_nothing()
    {
        var lines = new List<string>();
        // The sink gathers whatever is logged from here on. It locks the list because lines may
        // come from other threads.
        Debug.SetSink((_, text) =>
        {
            lock (lines)
            {
                lines.Add(text);
            }
        });
        try
        {
            var (world, manager, _) = Setup();
            var avatar = new SceneObject("Player", world);
            int before = world.objects.Count;
            manager.ShowFX("CFX_Nothing", Vector3.Zero, 0f);
            manager.ShowWordFX("CFX_Nothing", Vector3.Zero, 0f);
            manager.ShowObjFX("CFX_Nothing", avatar, Vector3.Zero, Vector3.One, 0.1f);
            // Twenty frames go well past the longest delay, 0.1 s or 6 frames, so the missing
            // assets have been asked for by then.
            Steps(world, 20);
            Assert.Equal(before, world.objects.Count);
            Assert.Equal(0, world.exceptionCount);
            lock (lines)
            {
                Assert.Empty(lines);
            }
        }
        finally
        {
            // The sink is static and would otherwise go on collecting lines from later tests.
            Debug.SetSink(null);
        }
    }

    [Fact]
    public void Auto_destroy_from_an_animation_event_removes_the_object_and_its_children()
    {
        var world = new World();
        var host = new SceneObject("Popup", world);
        var child = new SceneObject("Label", world);
        child.transform.SetParent(host.transform, false);
        host.AddComponent<GameAnimationEvent>();
        var animator = host.AddComponent<Animator>();
        // The event sits at the very end of the half-second clip and calls AutoDestroy by name. 25
        // frames, about 0.42 s, stop short of it, and 35 frames, about 0.58 s, are past it.
        animator.AddState("Show", new AnimationClip("Show", 0.5f).AddEvent(0.5f, nameof(GameAnimationEvent.AutoDestroy)));
        animator.defaultState = "Show";
        Steps(world, 25);
        Assert.False(host.isDestroyed);
        Steps(world, 10);
        Assert.True(host.isDestroyed);
        // The child has no script of its own, so it can only have gone with its parent.
        Assert.True(child.isDestroyed);
    }

    [Fact]
    public void Sort_layer_script_puts_its_particle_system_in_the_foreground_once_started()
    {
        var world = new World();
        var o = new SceneObject("Sparks", world);
        var ps = o.AddComponent<ParticleSystem>();
        o.AddComponent<ParticleSortLayerScript>();
        // This object has no particle system; the exception count at the end shows that the script
        // copes with that.
        new SceneObject("Empty", world).AddComponent<ParticleSortLayerScript>();
        // Adding the script changes nothing yet; the layer is set on the first step, when the
        // script starts.
        Assert.Equal("Default", ps.sortingLayerName);
        world.Step(Frame);
        Assert.Equal("Foreground", ps.sortingLayerName);
        Assert.Equal(0, world.exceptionCount);
    }
}
