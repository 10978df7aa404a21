/*
 * Builds the models, materials and triggers for what stands on a road, and registers each under
 * its asset path. Register has to run for a world before those paths can be loaded there. Each
 * factory works in two stages: it makes meshes and materials once, then returns a Prefab whose
 * delegate assembles a new object tree around them, so objects built from one prefab share that
 * geometry and those materials. Tunnel outlines come from ArchLine and Resample, while blocks and
 * gates use simpler shapes. ShowPassable acts later, on a tunnel already built, and swaps its
 * materials without touching the shared ones.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Track;
using static Corvalune.Art.Procedural.PrefabKit;

namespace Corvalune.Art;

/// <summary>
/// The fixtures of a road: tunnels and the blocks beside them, start and finish gates, and the
/// invisible area that closes a row. Cells stand 0.75 above the road, so its surface is at y = −0.75.
/// </summary>
public static class CourseArt
{
    /// <summary>Width of a tunnel's opening.</summary>
    public const float TunnelWidth = 2.8f;

    /// <summary>Width of a tunnel block at x scale 1.</summary>
    public const float BlockWidth = 6f;

    private const float Ground = -0.75f;
    /// <summary>Width of each pillar of a tunnel.</summary>
    public const float PillarWidth = RoadShapes.TunnelPillarWidth;
    private const float Depth = 0.7f;
    private const float SpringLine = 0.15f;
    /// <summary>
    /// The arch's crown is at 0.15 + 1.4 = 1.55, and one pillar width of wall is left above it.
    /// Changing TunnelWidth or PillarWidth therefore also changes the height of tunnels and blocks,
    /// with their triggers.
    /// </summary>
    private const float Top = SpringLine + (TunnelWidth / 2) + PillarWidth;

    private static readonly Color Wall = ArtPalette.Hex("#2B2545");

    public static void Register(World world)
    {
        var assets = world.assets;
        assets.Register(AssetPaths.Course.Tunnel, Tunnel);
        assets.Register(AssetPaths.Course.TunnelBlock, Block);
        // This defines how the band is painted under the key that ArtCatalog.RunTextures also
        // lists, so the finish gate and the painting ahead of a run refer to the same texture.
        var finishBand = PaintCache.Define(FinishBand, () => Checker(ArtPalette.Gold));
        assets.Register(AssetPaths.Course.StartPoint, () => Gate("StartPoint", "START", PassableColor, null));
        assets.Register(AssetPaths.Course.FinishPoint, () => Gate("FinishPoint", "FINISH", ArtPalette.Gold, finishBand));
        assets.Register(AssetPaths.Course.PostScoreArea, () => new Prefab("PostScoreArea", w =>
        {
            var root = new SceneObject("PostScoreArea", w);
            Trigger(root, Vector3.Zero, Vector3.One);
            root.AddComponent<PostScoreItem>();
            return root;
        }));
    }

    private static Prefab Tunnel()
    {
        // All four lines are resampled to 64 points from left foot to right foot, so points of
        // equal index lie at the same fraction of their line's length. The outer lines pass radius
        // 0 because a square outline never reads it.
        var inner = ArchLine(TunnelWidth / 2, SpringLine, TunnelWidth / 2, arched: true);
        var outer = ArchLine((TunnelWidth / 2) + PillarWidth, Top, 0, arched: false);
        var innerTrim = ArchLine((TunnelWidth / 2) + 0.09f, SpringLine, (TunnelWidth / 2) + 0.09f, arched: true);
        var outerTrim = ArchLine((TunnelWidth / 2) + PillarWidth - 0.07f, Top - 0.07f, 0, arched: false);
        var centre = new Vector2(0, SpringLine);
        var b = new MeshBuilder();
        b.Band(0, inner, outer, -Depth / 2, -Vector3.UnitZ);
        b.Band(0, inner, outer, Depth / 2, Vector3.UnitZ);
        b.Wall(0, inner, -Depth / 2, Depth / 2, centre, towards: true);
        b.Wall(0, outer, -Depth / 2, Depth / 2, centre, towards: false);
        // Trim goes on the −Z face only, at z = −0.36 against the wall's −0.35, because surfaces
        // in the same plane would flicker. The first argument, 0 or 1, matches the order in which
        // body and trim are given to Draw.
        b.Band(1, inner, innerTrim, (-Depth / 2) - 0.01f, -Vector3.UnitZ);
        b.Band(1, outerTrim, outer, (-Depth / 2) - 0.01f, -Vector3.UnitZ);
        var mesh = b.ToMesh("Tunnel");
        var body = MaterialKit.Solid("TunnelWall", Wall, 0.25f);
        var trim = MaterialKit.Neon("TunnelTrim", ArtPalette.Danger);
        return new Prefab("Tunnel", w =>
        {
            var root = new SceneObject("Tunnel", w);
            // The pillars hurt; the opening between them is the way through.
            var walls = Child(root, "Walls", Vector3.Zero);
            // Each trigger is centred on its pillar and runs from the road to Top. The wall above
            // the opening is drawn but has no trigger, so nothing between x = −1.4 and 1.4 counts
            // as a hit.
            float x = (TunnelWidth / 2) + (PillarWidth / 2);
            var size = new Vector3(PillarWidth, Top - Ground, Depth);
            Trigger(walls, new Vector3(-x, (Top + Ground) / 2, 0), size);
            Trigger(walls, new Vector3(x, (Top + Ground) / 2, 0), size);
            Draw(Child(root, "Model", Vector3.Zero), mesh, body, trim);
            root.AddComponent<PassThroughFade>();
            return root;
        });
    }

    /// <summary>
    /// Dresses a free-standing arch, which hurts nowhere, as a gate to ride through: a clear
    /// body and a green rim, where a tunnel whose walls hurt keeps its solid body and red rim.
    /// </summary>
    public static void ShowPassable(SceneObject tunnel)
    {
        ArgumentNullException.ThrowIfNull(tunnel);
        // This relies on the child name "Model" and on the body, trim order set in Tunnel. An
        // object without that child, its renderer or a second material is left as it is.
        var renderer = tunnel.transform.Find("Model")?.gameObject.GetComponent<MeshRenderer>();
        if (renderer is null || renderer.materials.Length < 2)
        {
            return;
        }
        // Replacing entries in a copy keeps the change to this renderer, even if other tunnels
        // hold the same array.
        var materials = (Material[])renderer.materials.Clone();
        // Every arch of a kind wears the same: made once per wall, so their ghosts are shared too.
        var look = PassableLooks.GetValue(materials[0], MakePassableLook);
        materials[0] = look.body;
        materials[1] = look.trim;
        renderer.materials = materials;
    }

    /// <summary>
    /// Keys are compared by reference and held weakly, so a look can be collected once its wall
    /// material is gone.
    /// </summary>
    private static readonly ConditionalWeakTable<Material, PassableLook> PassableLooks = new();
    private static readonly ConditionalWeakTable<Material, PassableLook>.CreateValueCallback MakePassableLook = static wall =>
    {
        // The wall is cloned because tunnels that still hurt go on using the solid original.
        var body = wall.Clone();
        body.color = PassableColor.WithAlpha(0.16f);
        body.blendMode = BlendMode.Transparent;
        return new PassableLook(body, MaterialKit.Neon("TunnelTrimPassable", PassableColor));
    };

    private sealed record PassableLook(Material body, Material trim);

    /// <summary>The rim of what may be passed under or through.</summary>
    public static readonly Color PassableColor = ArtPalette.Hex("#3DFFB5");

    private static Prefab Block()
    {
        // Height and centre come from the same Top and Ground as the tunnel's, so a block beside
        // an arch lines up with it.
        float height = Top - Ground;
        float mid = (Top + Ground) / 2;
        var b = new MeshBuilder();
        b.Box(0, new Vector3(0, mid, 0), new Vector3(BlockWidth, height, Depth));
        b.Box(1, new Vector3(0, Top - 0.07f, (-Depth / 2) - 0.01f), new Vector3(BlockWidth, 0.08f, 0.02f));
        b.Box(1, new Vector3(0, Ground + 0.06f, (-Depth / 2) - 0.01f), new Vector3(BlockWidth, 0.06f, 0.02f));
        b.Box(1, new Vector3(0, Top + 0.01f, 0), new Vector3(BlockWidth, 0.02f, Depth));
        var mesh = b.ToMesh("TunnelBlock");
        var body = MaterialKit.Solid("BlockWall", Wall, 0.25f);
        var trim = MaterialKit.Neon("BlockTrim", ArtPalette.Danger);
        return new Prefab("TunnelBlock", w =>
        {
            var root = new SceneObject("TunnelBlock", w);
            Trigger(Child(root, "Wall", Vector3.Zero), new Vector3(0, mid, 0), new Vector3(BlockWidth, height, Depth));
            Draw(Child(root, "Model", Vector3.Zero), mesh, body, trim);
            root.AddComponent<PassThroughFade>();
            return root;
        });
    }

    // A glowing line across the road under a neon arch, with its word above.
    private static Prefab Gate(string name, string label, Color color, Func<Texture2D>? checkered)
    {
        var b = new MeshBuilder();
        const float span = RoadArt.RoadHalfWidth + 0.1f;
        // As t goes from 0 to 1 the tube follows a half circle from the right edge to the left; at
        // t = 0.5 it is at x = 0, span above the road.
        b.Tube(0, t => new Vector3(MathF.Cos(t * MathF.PI) * span, (MathF.Sin(t * MathF.PI) * span) + Ground, 0), 40, 0.12f, 10, Vector3.UnitZ);
        var arch = b.ToMesh(name + "Arch");
        var line = Primitives.Box(new Vector3(RoadArt.RoadHalfWidth * 2, 0.03f, 0.7f));
        var neon = MaterialKit.Neon(name + "Neon", color);
        // The painted band is fetched here, when the gate's prefab is made, and is unlit so its
        // squares keep their painted colours.
        var band = checkered is not null ? new Material(name + "Band", Color.white, checkered()) { lit = false } : MaterialKit.Neon(name + "Band", color);
        return new Prefab(name, w =>
        {
            var root = new SceneObject(name, w);
            // Centred at 0.75 and 3 high, the trigger reaches from the road surface at −0.75 up to
            // 2.25.
            Trigger(root, new Vector3(0, 0.75f, 0), new Vector3(7.4f, 3f, 1f));
            Draw(Child(root, "Arch", Vector3.Zero), arch, neon);
            Draw(Child(root, "Line", new Vector3(0, Ground + 0.02f, 0)), line, band);
            // The glow sprite is loaded from the world the object is built in, so that world needs
            // its path registered by then.
            Halo(root, w.assets.Load<Sprite>(AssetPaths.Course.Glow), new Vector3(0, Ground + 0.1f, 0), 5f, color.WithAlpha(0.25f));
            var text = Child(root, "Label", new Vector3(0, 3.5f, 0)).AddComponent<TextMesh>();
            text.text = label;
            text.characterSize = 0.8f;
            text.bold = true;
            text.color = color;
            text.outlineColor = ArtPalette.Night;
            return root;
        });
    }

    /// <summary>Paint cache key of the finish gate's checkered band.</summary>
    public const string FinishBand = "Course/Checker/FinishPoint";

    private static Texture2D Checker(Color color)
    {
        var canvas = new Canvas(64, 8);
        // This gives 16 columns by 2 rows of 4-pixel squares. At u = 0.1, v = 0.1 the sum is 1 +
        // 0, odd, so the colour is used; at v = 0.6 it is 1 + 1, even, so Night is.
        canvas.PaintUv((u, v) => ((int)(u * 16) + (int)(v * 2)) % 2 == 0 ? ArtPalette.Night : color);
        var t = canvas.ToTexture("Checker");
        // Point filtering keeps the edges of such a small texture hard when it is stretched across
        // the road.
        t.filterMode = FilterMode.Point;
        return t;
    }

    // The inside or outside edge of an arch, from the left foot to the right foot, evenly sampled.
    private static List<Vector2> ArchLine(float halfWidth, float shoulder, float radius, bool arched)
    {
        var corners = new List<Vector2> { new(-halfWidth, Ground), new(-halfWidth, shoulder) };
        if (arched)
        {
            // Steps 1 to 23 leave out both ends of the half circle, since the shoulder points
            // already stand there. That holds only when shoulder equals SpringLine and radius
            // equals halfWidth, as the arched callers pass them.
            for (int i = 1; i < 24; i++)
            {
                float a = MathF.PI - (i * MathF.PI / 24);
                corners.Add(new Vector2(MathF.Cos(a) * radius, SpringLine + (MathF.Sin(a) * radius)));
            }
        }
        corners.Add(new Vector2(halfWidth, shoulder));
        corners.Add(new Vector2(halfWidth, Ground));
        return Resample(corners, 64);
    }

    /// <summary>
    /// Places count points at equal distances along the line, which needs at least two points and a
    /// count of at least 2. With running lengths 0, 2, 3 and count 4 the targets are 0, 1, 2 and 3.
    /// A corner survives only where a target falls on it; otherwise it is slightly cut.
    /// </summary>
    private static List<Vector2> Resample(List<Vector2> line, int count)
    {
        var lengths = new List<float> { 0 };
        for (int i = 1; i < line.Count; i++)
        {
            lengths.Add(lengths[^1] + Vector2.Distance(line[i - 1], line[i]));
        }
        var result = new List<Vector2>();
        int j = 0;
        for (int k = 0; k < count; k++)
        {
            float target = lengths[^1] * k / (count - 1);
            // Targets only grow, so j never has to go back. The bound keeps j + 1 on the last
            // point even if rounding pushes the final target past the total.
            while (j < line.Count - 2 && lengths[j + 1] < target)
            {
                j++;
            }
            float span = lengths[j + 1] - lengths[j];
            // Two equal neighbouring points give a span of 0; the first is then used instead of
            // dividing by zero.
            result.Add(Vector2.Lerp(line[j], line[j + 1], span > 0 ? (target - lengths[j]) / span : 0));
        }
        return result;
    }
}
