/*
 * Checks that a texture is painted one time for its key, shared between worlds and painted again
 * after its pixels are released. Define ties a key to its first painter and returns a function
 * that delivers the texture, while PaintAhead and WarmUpThreads do the painting before a loader
 * asks. Later tests compare the key lists of ArtCatalog with the registered painters and with what
 * a run uses. Art has to be registered before its keys are painted ahead, since a key without a
 * painter is skipped.
 */
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Tests.Art;

public class PaintCacheTests
{
    /// <summary>
    /// The cache outlives a single world, so the random part keeps a test's keys apart from those
    /// already defined.
    /// </summary>
    private static string Key(string name) => "Tests/" + name + "/" + Guid.NewGuid().ToString("N");

    [Fact]
    public void A_texture_is_painted_once_by_its_first_painter_however_many_ask_at_once()
    {
        string key = Key("Once");
        int painted = 0;
        var first = PaintCache.Define(key, () =>
        {
            Interlocked.Increment(ref painted);
            // Holds the painting open long enough for other callers to ask while it is still
            // running.
            Thread.Sleep(20);
            return new Texture2D(2, 2, "first");
        });
        // The key already has a painter, so this one is ignored and the returned function delivers
        // the texture of the first.
        var second = PaintCache.Define(key, () => new Texture2D(4, 4, "second"));

        var textures = new Texture2D[8];
        // Even indexes ask through the first function and odd ones through the second, so both
        // compete for the same painting.
        Parallel.For(0, textures.Length, i => textures[i] = (i % 2 == 0 ? first : second)());

        Assert.Equal(1, painted);
        Assert.All(textures, t => Assert.Same(textures[0], t));
        Assert.Equal("first", textures[0].name);
        Assert.True(PaintCache.IsPainted(key));
    }

    [Fact]
    public void Worlds_share_the_painted_textures_of_the_catalogue()
    {
        // Builds and registers a new world on each call, so getting the same texture twice proves
        // that it comes from the shared cache.
        Texture2D? Icon()
        {
            var world = new World();
            world.MakeCurrent();
            ArtCatalog.RegisterAll(world);
            return world.assets.Load<Sprite>(AssetPaths.Ui.IconCoin)?.texture;
        }

        var a = Icon();
        Assert.NotNull(a);
        Assert.Same(a, Icon());
    }

    [Fact]
    public void A_painted_texture_whose_pixels_a_window_released_paints_the_same_texels_again()
    {
        var world = new World();
        world.MakeCurrent();
        ArtCatalog.RegisterAll(world);
        var textures = new[]
        {
            world.assets.Load<Sprite>(AssetPaths.Ui.IconCoin)!.texture,
            world.assets.Load<Material>("Materials/Roads/Road_Ball_Galaxy")!.mainTexture!,
        };
        foreach (var t in textures)
        {
            // Cloned before the release, because reading the pixels afterwards paints them anew
            // and the comparison needs the earlier bytes.
            byte[] painted = (byte[])t.pixels.Clone();
            Assert.True(t.ReleasePixels(), t.name);
            Assert.Equal(painted, t.pixels);
        }
    }

    [Fact]
    public async Task Painting_ahead_paints_what_is_defined_and_leaves_a_failing_painter_to_its_loader()
    {
        string good = Key("Good"), bad = Key("Bad"), unknown = Key("Unknown");
        PaintCache.Define(good, () => new Texture2D(1, 1));
        PaintCache.Define(bad, () => throw new InvalidOperationException("no paint"));
        var world = new World();
        // The working painter given here comes too late, as the failing one was defined first.
        // Loading the sprite therefore still throws inside its factory, and Load answers with
        // null.
        world.assets.Register(bad, () => new Sprite(PaintCache.Define(bad, () => new Texture2D(1, 1))(), bad));

        // The failing key comes first and the good one twice, so neither a failure, an unknown key
        // nor a repeat may stop the rest. The time limit turns a hang into a failure.
        await PaintCache.PaintAhead([bad, unknown, good, good]).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.True(PaintCache.IsPainted(good));
        Assert.False(PaintCache.IsPainted(unknown));
        Assert.Null(world.assets.Load<Sprite>(bad));
    }

    [Fact]
    public void Every_texture_the_warm_ups_paint_is_defined_once_the_art_is_registered()
    {
        // A key without a painter is skipped by the warm-up, and the main thread paints it in a frame.
        var world = new World();
        world.MakeCurrent();
        PlayerArt.Register(world);
        ArtCatalog.RegisterAll(world);

        var keys = ArtCatalog.LobbyTextures().ToList();
        foreach (var avatar in Corvalune.Art.Procedural.AvatarSprites.Skins)
        {
            // Every avatar is combined with every item skin. The combinations share many textures,
            // so repeats are removed before the check.
            foreach (var item in ItemArt.ItemSkins)
            {
                keys.AddRange(ArtCatalog.RunTextures(avatar, item));
            }
        }

        var undefined = keys.Distinct().Where(k => !PaintCache.IsDefined(k)).ToList();
        Assert.True(undefined.Count == 0, "no painter for: " + string.Join(", ", undefined));
    }

    [Fact]
    public void Rows_split_by_a_painter_run_off_the_thread_pool()
    {
        // The boot's service callbacks are delivered on the pool: rows there would queue them behind painting.
        int rows = 0, onPool = 0;
        // Parallel.For also runs rows on the thread that calls it. The test itself may be on a
        // pool thread, which would then be counted, so a separate thread makes the call.
        var painter = new Thread(() => Parallel.For(0, 64, WarmUpThreads.Rows, _ =>
        {
            Interlocked.Increment(ref rows);
            if (Thread.CurrentThread.IsThreadPoolThread)
            {
                Interlocked.Increment(ref onPool);
            }
            Thread.Sleep(2);
        }));
        painter.Start();
        Assert.True(painter.Join(TimeSpan.FromSeconds(30)));

        // Proves that the rows really ran, without which a count of zero pool threads would mean
        // nothing.
        Assert.Equal(64, rows);
        Assert.Equal(0, onPool);
    }

    [Fact]
    public async Task Warm_up_threads_run_every_job_in_order_past_one_that_throws()
    {
        var ran = new List<int>();
        var jobs = Enumerable.Range(0, 5).Select(i => (Action)(() =>
        {
            // Recorded before the throw, so the failing job 1 still appears in the expected order.
            ran.Add(i);
            if (i == 1)
            {
                throw new InvalidOperationException("job failed");
            }
        })).ToArray();

        // With one thread the jobs cannot overlap, which makes the order certain and lets them
        // share a plain list.
        await WarmUpThreads.Run(jobs, threads: 1).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        // An empty job list has to complete as well, instead of waiting for work that never comes.
        await WarmUpThreads.Run([], threads: 4);

        Assert.Equal([0, 1, 2, 3, 4], ran);
    }

    [Fact]
    public async Task A_run_painted_ahead_has_every_colour_of_its_skins_and_what_effects_tails_and_switches_use()
    {
        var world = new World();
        world.MakeCurrent();
        PlayerArt.Register(world);
        ArtCatalog.RegisterAll(world);
        var keys = ArtCatalog.RunTextures("Xmas_Ball", "Gear_Wheel");
        for (int colour = 1; colour <= PlayerArt.Colours; colour++)
        {
            Assert.Contains(AssetPaths.Player.SkinSprite("Xmas_Ball", colour), keys);
            Assert.Contains(AssetPaths.Course.ItemSprite("Gear_Wheel", colour), keys);
        }
        Assert.Contains(AssetPaths.Course.SwitchRandomSprite, keys);
        Assert.Contains(FxArt.KitTextures[3], keys);
        // Tails with the same pattern and rainbow setting share a strip, so distinct strip keys
        // are counted and not tails.
        Assert.Equal(PlayerArt.Tails.Select(t => PlayerArt.StripKey(t.pattern, t.rainbow)).Distinct().Count(), keys.Count(k => k.StartsWith("Tail/", StringComparison.Ordinal)));

        await ArtCatalog.PaintRunAhead("Xmas_Ball", "Gear_Wheel").WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);

        // A key that is not defined by then would be skipped silently and painted by the run.
        Assert.All(keys, k => Assert.True(PaintCache.IsPainted(k), k));
        // The key is already painted, so the throwing painter must not run and the cached texture
        // comes back.
        var painted = PaintCache.Define(AssetPaths.Player.SkinSprite("Xmas_Ball", 3), () => throw new InvalidOperationException("painted again"))();
        Assert.Same(painted, world.assets.Load<Sprite>(AssetPaths.Player.SkinSprite("Xmas_Ball", 3))?.texture);
    }

    [Fact]
    public void The_session_start_paints_the_chosen_avatar_in_every_colour_before_the_first_run()
    {
        // The skin is stored in the preferences before the session starts, so the session has to
        // read the choice from there.
        using var rig = new Corvalune.Tests.Session.MainSceneRig(prefs: s => s.SetString("PLAYER_CURR_SKIN_NAME", "Spaceship_V3"));
        rig.ReachLobby();

        var held = System.Diagnostics.Stopwatch.StartNew();
        // Waits until the warm-up has no jobs left, for at most 60 seconds; after that the
        // assertions report what is missing.
        while (WarmUpThreads.Pending > 0 && held.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5);
        }

        Assert.Equal("Spaceship_V3", rig.gm.currAvatarSkinName);
        Assert.All(Enumerable.Range(1, PlayerArt.Colours), c => Assert.True(PaintCache.IsPainted(AssetPaths.Player.SkinSprite("Spaceship_V3", c)), "colour " + c));
    }
}
