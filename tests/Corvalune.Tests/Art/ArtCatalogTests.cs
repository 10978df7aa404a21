/*
 * Checks that the registered art fits what the track code expects of it. Most tests register the
 * catalogue in a fresh world, then load assets by path and instantiate prefabs to inspect their
 * parts. The curve tests build paths straight from RoadShapes, and the sprite tests compare texels
 * drawn by ItemSprites. The helpers at the end reduce a path or a texture to numbers that can be
 * compared.
 */
using System.Numerics;
using Corvalune.Art;
using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Tests.Art;

public class ArtCatalogTests
{
    /// <summary>
    /// Returns a new world on every call, so objects built by one test do not appear in another's.
    /// </summary>
    private static World Catalogue()
    {
        var world = new World();
        world.MakeCurrent();
        ArtCatalog.RegisterAll(world);
        return world;
    }

    /// <summary>
    /// The fixed paths are spelled out instead of being read from the catalogue, so an asset that
    /// is no longer registered fails here under its own name. The skin and planet lists add their
    /// own rows, so a new entry is checked without editing this method.
    /// </summary>
    public static IEnumerable<object[]> RequiredPaths()
    {
        var paths = new List<string>
        {
            "Prefabs/Roads/RoadBridge", "Prefabs/Roads/FlyingBridge", "Prefabs/Roads/RoadBridgeTarget", "Prefabs/Roads/RoadPattern",
            "Prefabs/General/StartPoint", "Prefabs/General/FinishPoint", "Prefabs/General/Coin3D", "Prefabs/General/BridgeCoin",
            "Prefabs/General/BridgeLife", "Prefabs/General/Tunnel", "Prefabs/General/TunnelBlock", "Prefabs/General/PostScoreArea",
            "Prefabs/Items/Item", "Prefabs/Switch/SwitchRandom",
        };
        paths.AddRange(Enumerable.Range(1, 10).Select(i => "Prefabs/Roads/Road" + i));
        paths.AddRange(Enumerable.Range(1, 4).Select(i => "Prefabs/Switch/Switch" + i));
        foreach (var skin in ItemArt.ItemSkins)
        {
            paths.AddRange(Enumerable.Range(1, 4).Select(i => $"Textures/Items/{skin}/Skin{i}"));
        }
        foreach (var skin in RoadArt.RoadSkins)
        {
            paths.Add("Materials/Roads/" + skin);
            // Each road skin needs its plain material and one for each planet, such as
            // Road_Ball_Galaxy beside Road_Ball.
            paths.AddRange(new GameManager().planetList.Select(p => $"Materials/Roads/{skin}_{p}"));
        }
        return paths.Select(p => new object[] { p });
    }

    [Theory]
    [MemberData(nameof(RequiredPaths))]
    public void Every_path_the_track_builder_loads_is_registered(string path) => Assert.True(Catalogue().assets.Contains(path), path);

    [Fact]
    public void Every_registered_asset_loads_as_its_kind_and_every_prefab_builds()
    {
        var world = Catalogue();
        var failures = new List<string>();
        foreach (var path in world.assets.Paths.OrderBy(p => p, StringComparer.Ordinal))
        {
            // The first folder of the path decides the type to load. A folder without a case
            // yields null and is reported as a failure, so a new kind of asset needs a case here.
            object? asset = path.Split('/')[0] switch
            {
                "Prefabs" => world.assets.Load<Prefab>(path),
                "Materials" => world.assets.Load<Material>(path),
                "Textures" => world.assets.Load<Sprite>(path),
                "Sounds" => world.assets.Load<Corvalune.Engine.Audio.AudioClip>(path),
                _ => null,
            };
            if (asset is null)
            {
                failures.Add(path);
            }
            else if (asset is Prefab prefab)
            {
                var built = world.Instantiate(prefab);
                // A prefab fails when it has neither children nor components; either one is
                // enough.
                if (built.transform.childCount == 0 && built.Components.Count == 0)
                {
                    failures.Add(path + " builds an empty object");
                }
                // Destroyed before the next prefab is built, so the built objects do not pile up
                // in the world.
                world.DestroyImmediate(built);
            }
        }
        Assert.Empty(failures);
        // The frame loop counts exceptions instead of throwing them, so one frame is run and the
        // count is read afterwards.
        world.Step(1f / 60);
        Assert.Equal(0, world.exceptionCount);
    }

    [Fact]
    public void Every_collider_the_road_carries_is_a_trigger_and_tagged_parts_sit_where_the_builder_expects()
    {
        var world = Catalogue();
        SceneObject Build(string path) => world.Instantiate(world.assets.Load<Prefab>(path)!);
        foreach (var path in world.assets.Paths.Where(p => p.StartsWith("Prefabs/", StringComparison.Ordinal)))
        {
            // Assert.All passes on an empty list, so a prefab without colliders is accepted.
            Assert.All(Build(path).GetComponentsInChildren<BoxCollider>(true), c => Assert.True(c.isTrigger, path));
        }

        var item = Build("Prefabs/Items/Item");
        Assert.NotNull(item.transform.Find("Sprite")!.gameObject.GetComponent<SpriteRenderer>());
        Assert.NotNull(item.GetComponent<BoxCollider>());

        foreach (var path in new[] { "Prefabs/General/Tunnel", "Prefabs/General/TunnelBlock" })
        {
            var o = Build(path);
            // The hurting part is found by its index and the model by its name, so the first child
            // must stay first when such a prefab gains parts.
            Assert.NotEmpty(o.transform.GetChild(0).gameObject.GetComponents<BoxCollider>());
            Assert.NotNull(o.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!.mesh);
        }

        // The tunnel's hurting pillars leave exactly the opening between them.
        var pillars = Build("Prefabs/General/Tunnel").transform.GetChild(0).gameObject.GetComponents<BoxCollider>().OrderBy(c => c.center.X).ToList();
        // Sorting by centre puts the left pillar first. The opening is the right pillar's left
        // edge minus the left pillar's right edge: pillars 1.6 wide centred at -2.2 and 2.2, for
        // example, would have edges at -1.4 and 1.4 and leave 2.8.
        Assert.Equal(2.8f, (pillars[1].center.X - (pillars[1].size.X / 2)) - (pillars[0].center.X + (pillars[0].size.X / 2)), 4);

        // A block is the full road width at x scale 1, in its hurting part and in its model.
        var block = Build("Prefabs/General/TunnelBlock");
        Assert.Equal(6f, block.transform.GetChild(0).gameObject.GetComponent<BoxCollider>()!.size.X, 4);
        var mesh = block.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Equal(6f, mesh.boundsMax.X - mesh.boundsMin.X, 3);

        Assert.NotNull(Build("Prefabs/General/PostScoreArea").GetComponent<PostScoreItem>());
        Assert.NotNull(Build("Prefabs/Roads/RoadBridgeTarget").transform.Find("MultiText")!.gameObject.GetComponent<TextMesh>());
        Assert.NotNull(Build("Prefabs/General/Coin3D").GetComponentInChildren<SpinItem>());
        Assert.Null(Build("Prefabs/Roads/FlyingBridge").GetComponent<PathCreator>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_road_shape_starts_at_its_origin_heading_forward_arrives_heading_forward_level_and_holds_a_track(int id)
    {
        var world = Catalogue();
        var road = world.Instantiate(world.assets.Load<Prefab>("Prefabs/Roads/Road" + id)!);
        var path = road.GetComponent<PathCreator>()!.path!;
        const EndOfPathInstruction stop = EndOfPathInstruction.Stop;

        Assert.True(path.length >= 3260, $"length {path.length}");
        Assert.True(path.GetPointAtDistance(0, stop).Length() < 1e-4f);
        // Both directions are unit vectors, so a dot product above 0.99999 allows about a quarter
        // of a degree of deviation. Together with the end height of 0, this lets the next piece
        // join without a kink.
        Assert.True(Vector3.Dot(path.GetDirectionAtDistance(0, stop), Vector3.UnitZ) > 0.99999f);
        Assert.True(Vector3.Dot(path.GetDirectionAtDistance(path.length, stop), Vector3.UnitZ) > 0.99999f);
        Assert.Equal(0, path.GetPointAtDistance(path.length, stop).Y, 3);
        // Arriving upright, so the next piece continues without a twist.
        Assert.True(Vector3.Dot(MathUtil.Rotate(path.GetRotationAtDistance(path.length, stop), MathUtil.Up), Vector3.UnitY) > 0.9999f);
        // The width is compared as a half width, from the centre line to one edge. It must cover
        // the 3.4 units of steering plus half a picture, so a picture one unit wide would need at
        // least 3.9.
        var mesher = road.GetComponent<RoadMeshCreator>()!;
        // At either steering limit the avatar's whole picture stays on the road.
        Assert.True(mesher.roadWidth >= 3.4f + (Corvalune.Art.Procedural.AvatarSprites.Size / Corvalune.Art.Procedural.AvatarSprites.PixelsPerUnit / 2), $"half width {mesher.roadWidth}");
        Assert.Equal(0.5f, mesher.thickness);
        Assert.NotNull(mesher.roadMaterial);
        Assert.NotNull(mesher.undersideMaterial);
    }

    [Fact]
    public void The_road_shapes_differ_and_wind_left_right_up_and_down_with_road_1_the_gentlest()
    {
        // Index 0 holds road 1, which the last assertion relies on.
        var curves = Enumerable.Range(1, RoadShapes.Count).Select(id => new VertexPath(RoadShapes.Road(id))).ToList();
        var spans = curves.Select(c =>
        {
            // Dividing by 199 makes the 200 samples run from time 0 to time 1, both ends included.
            var xs = Enumerable.Range(0, 200).Select(i => c.GetPointAtTime(i / 199f, EndOfPathInstruction.Stop)).ToList();
            return (minX: xs.Min(p => p.X), maxX: xs.Max(p => p.X), minY: xs.Min(p => p.Y), maxY: xs.Max(p => p.Y), turn: Turning(c));
        }).ToList();
        Assert.Contains(spans, s => s.minX < -100);
        Assert.Contains(spans, s => s.maxX > 100);
        Assert.Contains(spans, s => s.maxY > 30);
        Assert.Contains(spans, s => s.minY < -30);
        // Two roads count as alike when their extents, rounded to whole units, agree on all four
        // sides.
        Assert.Equal(spans.Count, spans.Select(s => (MathF.Round(s.minX), MathF.Round(s.maxX), MathF.Round(s.minY), MathF.Round(s.maxY))).Distinct().Count());
        Assert.True(spans.Skip(1).All(s => s.turn > spans[0].turn), "road 1 turns least");
    }

    [Fact]
    public void The_bridge_is_a_short_jump_that_comes_back_to_its_height_heading_forward()
    {
        var path = new VertexPath(RoadShapes.Bridge());
        const EndOfPathInstruction stop = EndOfPathInstruction.Stop;
        // The range keeps the jump short, while a midpoint above 15 and an end height of 0 prove
        // that it rises and comes down again.
        Assert.InRange(path.length, 120, 160);
        Assert.True(path.GetPointAtTime(0.5f, stop).Y > 15);
        Assert.Equal(0, path.GetPointAtDistance(path.length, stop).Y, 3);
        Assert.True(Vector3.Dot(path.GetDirectionAtDistance(path.length, stop), Vector3.UnitZ) > 0.99999f);
    }

    [Fact]
    public void The_four_item_colours_differ_in_hue_and_in_shape_and_skins_differ_in_their_glyph()
    {
        // One skin is drawn in all four colours, so a difference between two masks comes from the
        // colour's own shape and not from the skin.
        var masks = Enumerable.Range(1, 4).Select(c => Mask(ItemSprites.Draw("Battery_V2", c))).ToList();
        var hues = Enumerable.Range(1, 4).Select(c => Hue(ItemSprites.Draw("Battery_V2", c))).ToList();
        // Starting b after a visits each pair once, six pairs for four colours.
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                Assert.True(Difference(masks[a], masks[b]) > 0.04f, $"shapes {a + 1} and {b + 1} look alike: {Difference(masks[a], masks[b])}");
                float d = MathF.Abs(hues[a] - hues[b]);
                // Hue is a circle, so the shorter way round counts: 350 and 10 lie 340 apart as
                // numbers, but min(340, 20) gives the real distance of 20, which would fail.
                Assert.True(MathF.Min(d, 360 - d) > 60, $"hues {a + 1} and {b + 1}: {hues[a]} {hues[b]}");
            }
        }
        var glyphs = ItemArt.ItemSkins.Select(s => Glyph(ItemSprites.Draw(s, 1))).ToList();
        for (int a = 0; a < glyphs.Count; a++)
        {
            // The mask holds ones and zeros, so its average is the share of glyph texels, and more
            // than 2 percent must be covered.
            Assert.True(glyphs[a].Average() > 0.02f, ItemArt.ItemSkins[a] + " has no glyph");
            for (int b = a + 1; b < glyphs.Count; b++)
            {
                Assert.True(Difference(glyphs[a], glyphs[b]) > 0.02f, $"{ItemArt.ItemSkins[a]} and {ItemArt.ItemSkins[b]} look alike");
            }
        }
    }

    [Fact]
    public void Road_materials_carry_the_planet_palette_and_see_through_skins_blend()
    {
        var world = Catalogue();
        var galaxy = world.assets.Load<Material>("Materials/Roads/Road_Ball_Galaxy")!;
        var mars = world.assets.Load<Material>("Materials/Roads/Road_Ball_Mars")!;
        // Both textures are read at the same texel, so the palettes must differ at that very
        // place.
        Assert.NotEqual(galaxy.mainTexture!.GetPixel(2, 64), mars.mainTexture!.GetPixel(2, 64));
        Assert.Equal(BlendMode.Opaque, galaxy.blendMode);
        var seeThrough = world.assets.Load<Material>("Materials/Roads/Road_Wave_tsp")!;
        Assert.Equal(BlendMode.Transparent, seeThrough.blendMode);
        Assert.True(seeThrough.mainTexture!.GetPixel(40, 64).a < 0.6f);
        Assert.True(galaxy.mainTexture.GetPixel(64, 64).a > 0.99f);
    }

    /// <summary>
    /// Adds up the angles, in radians, between directions 5 units apart, so bends to opposite sides
    /// do not cancel out. The last stretch of at most 5 units is left out: a length of 12 compares
    /// 0 with 5 and 5 with 10.
    /// </summary>
    private static float Turning(VertexPath c)
    {
        float sum = 0;
        for (float d = 0; d + 5 < c.length; d += 5)
        {
            var a = c.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            var b = c.GetDirectionAtDistance(d + 5, EndOfPathInstruction.Stop);
            // Rounding can push the dot product of two equal directions slightly above 1, where
            // Acos returns NaN and would spoil the whole sum.
            sum += MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1));
        }
        return sum;
    }

    /// <summary>
    /// Texels take four bytes with alpha last, so the alpha of texel 2 is byte 11. The result is 1
    /// where the sprite is nearly solid and 0 elsewhere, which leaves the shape without its colour.
    /// </summary>
    private static float[] Mask(Texture2D t) => Enumerable.Range(0, t.width * t.height).Select(i => t.pixels[(i * 4) + 3] > 200 ? 1f : 0f).ToArray();

    // Near-white texels: the skin's glyph over the coloured body.
    private static float[] Glyph(Texture2D t) => Enumerable.Range(0, t.width * t.height)
        .Select(i => t.pixels[i * 4] > 230 && t.pixels[(i * 4) + 1] > 200 && t.pixels[(i * 4) + 2] > 200 ? 1f : 0f).ToArray();

    /// <summary>
    /// For masks of ones and zeros the result is the share of texels that differ. Zip stops at the
    /// shorter array, so both should come from textures of equal size.
    /// </summary>
    private static float Difference(float[] a, float[] b) => a.Zip(b, (x, y) => MathF.Abs(x - y)).Average();

    /// <summary>
    /// Sums the colours of the solid texels and converts the sums to a hue in degrees, so soft
    /// edges do not count.
    /// </summary>
    private static float Hue(Texture2D t)
    {
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < t.width * t.height; i++)
        {
            if (t.pixels[(i * 4) + 3] > 250)
            {
                r += t.pixels[i * 4];
                g += t.pixels[(i * 4) + 1];
                b += t.pixels[(i * 4) + 2];
            }
        }
        double max = Math.Max(r, Math.Max(g, b));
        double min = Math.Min(r, Math.Min(g, b));
        // The largest channel selects the sector of the colour circle. Sums of 200, 100 and 0 give
        // 100 / 200 = 0.5, which is 30 degrees. Three equal sums divide zero by zero, and the
        // resulting NaN fails the caller's comparison.
        double h = max == r ? (g - b) / (max - min) : max == g ? 2 + ((b - r) / (max - min)) : 4 + ((r - g) / (max - min));
        // Adding 360 before the remainder brings a negative hue into range: -30 becomes 330.
        return (float)(((h * 60) + 360) % 360);
    }
}
