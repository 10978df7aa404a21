using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;

namespace Corvalune.Tests.Art;

public class PaintCacheTests
{
    private static string Key(string name) => "Tests/" + name + "/" + Guid.NewGuid().ToString("N");

    [Fact]
    public void A_texture_is_painted_once_by_its_first_painter_however_many_ask_at_once()
    {
        string key = Key("Once");
        int painted = 0;
        var first = PaintCache.Define(key, () =>
        {
            Interlocked.Increment(ref painted);
            Thread.Sleep(20);
            return new Texture2D(2, 2, "first");
        });
        var second = PaintCache.Define(key, () => new Texture2D(4, 4, "second"));

        var textures = new Texture2D[8];
        Parallel.For(0, textures.Length, i => textures[i] = (i % 2 == 0 ? first : second)());

        Assert.Equal(1, painted);
        Assert.All(textures, t => Assert.Same(textures[0], t));
        Assert.Equal("first", textures[0].name);
        Assert.True(PaintCache.IsPainted(key));
    }

    [Fact]
    public void Worlds_share_the_painted_textures_of_the_catalogue()
    {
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
        world.assets.Register(bad, () => new Sprite(PaintCache.Define(bad, () => new Texture2D(1, 1))(), bad));

        await PaintCache.PaintAhead([bad, unknown, good, good]).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.True(PaintCache.IsPainted(good));
        Assert.False(PaintCache.IsPainted(unknown));
        Assert.Null(world.assets.Load<Sprite>(bad));
    }

    [Fact]
    public async Task Warm_up_threads_run_every_job_in_order_past_one_that_throws()
    {
        var ran = new List<int>();
        var jobs = Enumerable.Range(0, 5).Select(i => (Action)(() =>
        {
            ran.Add(i);
            if (i == 1)
            {
                throw new InvalidOperationException("job failed");
            }
        })).ToArray();

        await WarmUpThreads.Run(jobs, threads: 1).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        await WarmUpThreads.Run([], threads: 4);

        Assert.Equal([0, 1, 2, 3, 4], ran);
    }
}
