/*
 * Holds the registered player art to the shipped skin catalogue and checks that the four colours
 * can be told apart. The catalogue's tabs feed the theories, so an entry added there is tested
 * without touching this code. Prefab tests load from a world that Art has prepared, while the
 * shape test draws textures directly. That last test maps body points to pixels, compares hues at
 * the core and then compares dark outlines pair by pair.
 */
using System.Text.Json;
using Corvalune.Art;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Engine.Rendering;
using Corvalune.Player;

namespace Corvalune.Tests.Player;

public class PlayerArtTests
{
    /// <summary>The "data" names of a tab of the shipped skin catalogue.</summary>
    public static TheoryData<string> Catalogue(string tab)
    {
        // The document is disposed on return, so the names are copied out as strings first.
        using var doc = JsonDocument.Parse(BuiltInDocuments.SkinShopData);
        var data = new TheoryData<string>();
        foreach (var t in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            // An id that matches no tab leaves the data empty, which xUnit reports as a failure
            // instead of passing with nothing tested.
            if (t.GetProperty("id").GetString() == tab)
            {
                foreach (var item in t.GetProperty("list").EnumerateArray())
                {
                    data.Add(item.GetProperty("data").GetString()!);
                }
            }
        }
        return data;
    }

    public static TheoryData<string> PlayerSkins => Catalogue("player");

    public static TheoryData<string> TailSkins => Catalogue("tail");

    private static World Art()
    {
        var world = new World(seed: 3);
        PlayerArt.Register(world);
        return world;
    }

    [Fact]
    public void The_avatar_carries_its_holders_a_trigger_a_kinematic_body_and_a_default_state()
    {
        var world = Art();
        var avatar = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Player.Avatar)!);
        foreach (var child in new[] { "Skin", "Tail", "Shadow" })
        {
            Assert.NotNull(avatar.transform.Find(child));
        }
        Assert.True(avatar.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(avatar.GetComponent<Rigidbody>()!.isKinematic);
        Assert.NotNull(avatar.GetComponent<PlayerController>());
        Assert.True(avatar.GetComponent<Animator>()!.HasState("Default"));
        Assert.NotNull(avatar.transform.Find("Shadow")!.gameObject.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Theory]
    [MemberData(nameof(PlayerSkins))]
    public void Every_player_skin_has_its_body_its_states_and_a_picture_per_colour(string skin)
    {
        var world = Art();
        var instance = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Player.SkinPrefabFolder + skin)!);
        Assert.NotNull(instance.GetComponent<SpriteRenderer>());
        Assert.NotNull(instance.GetComponent<PlayerSkinAnimEvent>());
        var animator = instance.GetComponent<Animator>()!;
        Assert.All(PlayerArt.SkinStates, s => Assert.True(animator.HasState(s), s));
        // The clip event holds its target as a string, and nameof makes a rename of the method
        // show up here.
        Assert.Contains(animator.GetState("PlayerSkinDead")!.events, e => e.functionName == nameof(PlayerSkinAnimEvent.PlayerDeadEvent));
        var sprites = Enumerable.Range(1, 4).Select(c => world.assets.Load<Sprite>(AssetPaths.Player.SkinSpriteFolder + skin + "/Skin" + c)).ToList();
        Assert.All(sprites, Assert.NotNull);
        // Four distinct textures mean that no two colours share a picture, which the null check
        // alone would miss.
        Assert.Equal(4, sprites.Select(s => s!.texture).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(TailSkins))]
    public void Every_tail_is_a_trail_of_its_own(string tail)
    {
        var world = Art();
        var instance = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Player.TailPrefabFolder + tail)!);
        var trail = instance.GetComponent<TrailRenderer>()!;
        Assert.True(trail.time > 0 && trail.startWidth > 0);
        Assert.NotNull(trail.material?.mainTexture);
        // Fails both when the catalogue names a tail that the table lacks and when the table holds
        // that name twice.
        Assert.Single(PlayerArt.Tails, t => t.name == tail);
    }

    [Fact]
    public void No_two_tails_look_the_same()
    {
        // The name is left out of the tuple, so two tails that differ in name alone count as equal
        // and fail.
        var looks = PlayerArt.Tails.Select(t => (t.pattern, t.rainbow, t.startColor, t.endColor, t.sparks, t.time)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(PlayerSkins))]
    public void Each_colour_reads_by_its_shape_as_well_as_its_hue(string skin)
    {
        // One centre and scale serve all four colours, so their masks cover the same box and can
        // be compared texel by texel.
        var (centre, scale) = AvatarSprites.EmblemOf(skin);
        var masks = new List<bool[]>();
        for (int colour = 1; colour <= 4; colour++)
        {
            var t = AvatarSprites.Draw(skin, colour);
            // The middle of the colour's shape carries the item colour's hue.
            var (cx, cy) = Texel(centre, t);
            // Hue runs from 0 to 1 round the circle, so 0.05 allows 18 degrees either way.
            Assert.True(HueDistance(t.GetPixel(cx, cy), ArtPalette.Item(colour)) < 0.05f, $"{skin} colour {colour}: hue at the core");
            masks.Add(DarkOutline(t, centre, scale));
        }
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                // More than a twentieth of the box must differ. The division is in integers: 441
                // texels give 22, so 23 must differ.
                Assert.True(differ > masks[a].Length / 20, $"{skin}: colours {a + 1} and {b + 1} have alike outlines");
            }
        }
    }

    private static (int x, int y) Texel(System.Numerics.Vector2 bodyPoint, Texture2D t)
    {
        var p = bodyPoint * AvatarSprites.BodyZoom;
        // Body coordinates run from -1 to 1 with y upwards, while rows count downwards, hence the
        // 1 - p.Y. In a texture 100 wide and high, a zoomed point (0.5, 0.5) lands on texel (75,
        // 25).
        return ((int)((p.X + 1) / 2 * t.width), (int)((1 - p.Y) / 2 * t.height));
    }

    // Where the shape's dark rim lies inside the box around it.
    private static bool[] DarkOutline(Texture2D t, System.Numerics.Vector2 centre, float scale)
    {
        // Adding scale to y gives the upper edge, which has the smaller row number, so both loops
        // below run upwards from this corner.
        var (x0, y0) = Texel(centre + new System.Numerics.Vector2(-scale, scale), t);
        var (x1, y1) = Texel(centre + new System.Numerics.Vector2(scale, -scale), t);
        var mask = new List<bool>();
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = t.GetPixel(x, y);
                // A texel counts as rim when it is nearly opaque and its three channels average
                // below 0.15, so transparent black is left out.
                mask.Add(c.a > 0.8f && c.r + c.g + c.b < 0.45f);
            }
        }
        return mask.ToArray();
    }

    private static float HueDistance(Color a, Color b)
    {
        float d = MathF.Abs(Hue(a) - Hue(b));
        // Takes the shorter way round the circle: hues 0.95 and 0.05 differ by 0.9 directly but by
        // 0.1 across the wrap.
        return MathF.Min(d, 1 - d);
    }

    private static float Hue(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        // A grey has no hue and would divide by almost zero below. It returns 0, the same value as
        // pure red.
        if (d <= 1e-5f)
        {
            return 0;
        }
        // The largest channel picks the sector: pure red gives 0, green 2 and blue 4, which become
        // 0, 1/3 and 2/3 after the division by 6.
        float h = max == c.r ? (c.g - c.b) / d : max == c.g ? 2 + ((c.b - c.r) / d) : 4 + ((c.r - c.g) / d);
        h /= 6;
        // Reds that lean to blue come out negative: (1, 0, 0.5) gives -0.083, which wraps to
        // 0.917.
        return h < 0 ? h + 1 : h;
    }
}
