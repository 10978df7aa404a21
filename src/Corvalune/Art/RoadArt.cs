/*
 * Builds the materials, meshes and prefabs that make up a run's roads: the road tops, the jump
 * bridge, its ring gate, its target board and the pattern marker. Register is the way in: it files
 * a factory under an asset path for each of them, and the private methods are those factories. A
 * prefab factory first works out its shared parts, such as path shapes, meshes and neon materials,
 * then returns a Prefab whose builder makes new scene objects around them. Road and bridge
 * builders load their surface materials back from the world's assets by path, so those paths must
 * be registered before a builder runs.
 */
using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Engine.Rendering;
using Corvalune.Track;
using static Corvalune.Art.Procedural.PrefabKit;

namespace Corvalune.Art;

/// <summary>Roads, the bridge with its gate and target, pattern markers, and the road materials per skin and planet.</summary>
public static class RoadArt
{
    /// <summary>The road skins of the shop's road tab.</summary>
    public static readonly string[] RoadSkins =
    {
        "Road_Default", "Road_Ball", "Road_Triangle", "Road_Runway", "Road_Arrow", "Road_Hive",
        "Road_Dot_tsp", "Road_Wave_tsp", "Road_Line_tsp", "Road_Saw_tsp", "Road_Window_tsp", "Road_Runway_tsp",
    };

    /// <summary>
    /// Half the width of a road: the avatar's whole body stays on it at either steering limit
    /// (its centre 3.4 from the middle, its picture 0.875 either side).
    /// </summary>
    public const float RoadHalfWidth = RoadShapes.HalfWidth;

    /// <summary>
    /// Thickness of the ordinary roads only; the bridge sets its own, thinner value.
    /// </summary>
    public const float RoadThickness = RoadShapes.Thickness;

    /// <summary>
    /// Tints the gate's outer ring and its veil, while BridgeColor ties together the glow strip,
    /// the lamps and the gate's inner ring.
    /// </summary>
    private static readonly Color GateColor = ArtPalette.Hex("#FF4FD8");
    private static readonly Color BridgeColor = ArtPalette.Hex("#5CF2FF");

    /// <summary>
    /// Needs the world's asset store to exist, and only files factories there and painters in the
    /// paint cache.
    /// </summary>
    public static void Register(World world)
    {
        var assets = world.assets;
        foreach (var skin in RoadSkins)
        {
            // The empty planet name files the skin's plain version, under a path without a planet,
            // beside the planet versions from the inner loop.
            RegisterRoadTop(assets, skin, "");
            foreach (var planet in ArtPalette.Planets)
            {
                RegisterRoadTop(assets, skin, planet);
            }
        }
        assets.Register(AssetPaths.Course.RoadUnderside, () => MaterialKit.Solid("Underside", ArtPalette.Hex("#1A1535"), 0.6f));
        PaintCache.Define(BridgeGlowTexture, PaintBridgeGlow);
        assets.Register(AssetPaths.Course.BridgeGlow, BridgeGlow);
        // Road ids count from 1 up to and including RoadShapes.Count.
        for (int id = 1; id <= RoadShapes.Count; id++)
        {
            // A for loop has one variable for all its turns, so without this copy every factory
            // would see the final id, Count + 1.
            int shape = id;
            assets.Register(AssetPaths.Course.Road(shape), () => Road(shape));
        }
        assets.Register(AssetPaths.Course.RoadBridge, Bridge);
        assets.Register(AssetPaths.Course.FlyingBridge, FlyingBridge);
        assets.Register(AssetPaths.Course.RoadBridgeTarget, Target);
        assets.Register(AssetPaths.Course.RoadPattern, Pattern);
    }

    /// <summary>
    /// The same path serves as paint cache key and asset path, so a skin and planet pair has one
    /// name in both places. The texture is asked for inside the material factory, not here.
    /// </summary>
    private static void RegisterRoadTop(Assets assets, string skin, string planet)
    {
        string path = planet.Length > 0 ? AssetPaths.Course.RoadMaterial(skin, planet) : AssetPaths.Course.RoadMaterial(skin);
        var texture = PaintCache.Define(path, () => RoadTextures.Draw(skin, ArtPalette.Road(planet)));
        assets.Register(path, () => RoadTop(skin, planet, texture()));
    }

    /// <summary>
    /// Unlit, so the painted colours show without scene shading. See-through skins also need
    /// transparent blending and a render queue of their own; the other skins keep the material's
    /// defaults.
    /// </summary>
    private static Material RoadTop(string skin, string planet, Texture2D texture)
    {
        var m = new Material(planet.Length > 0 ? skin + "_" + planet : skin, Color.white, texture) { lit = false };
        if (RoadTextures.IsSeeThrough(skin))
        {
            m.blendMode = BlendMode.Transparent;
            m.renderQueue = 1;
        }
        return m;
    }

    /// <summary>Paint cache key of the bridge's glowing strip.</summary>
    public const string BridgeGlowTexture = "Road/BridgeGlow";

    private static Material BridgeGlow()
    {
        var m = MaterialKit.Additive("BridgeGlow", BridgeColor.WithAlpha(0.55f), PaintCache.Define(BridgeGlowTexture, PaintBridgeGlow)());
        // Repeats the tile along the bridge only: a path four TileUnits long gets a scale of 4,
        // and u stays at 1 so the rails remain on the edges.
        m.mainTextureScale = new Vector2(1, SampledPaths.Get(RoadShapes.Bridge()).length / RoadTextures.TileUnits);
        return m;
    }

    /// <summary>
    /// Paints one tile in white with the pattern in its alpha, so the material's colour supplies
    /// the hue. It must repeat, because the material scales v by the bridge's length.
    /// </summary>
    private static Texture2D PaintBridgeGlow()
    {
        var canvas = new Canvas(64, 64);
        canvas.PaintUv((u, v) =>
        {
            float edge = MathF.Min(u, 1 - u);
            // Full strength at either side, falling to about 0.37 at 0.05 of the width and 0.14 at
            // 0.1.
            float rail = MathF.Exp(-edge / 0.05f);
            // Two chevrons a tile: at v = 0 the arms touch both sides, at 0.25 they stand at u =
            // 0.25 and 0.75, and near 0.5 they meet in the middle before the pattern restarts.
            float chevron = MathF.Abs(MathF.Abs(u - 0.5f) - ((1 - ((v * 2) % 1)) * 0.5f)) < 0.04f ? 0.5f : 0;
            // The plain middle comes to about 0.1 and a chevron there to about 0.5; on the rails
            // the sum passes 1, hence the clamp.
            return Color.white.WithAlpha(Math.Clamp((0.12f + rail + chevron) * 0.8f, 0, 1));
        });
        return canvas.ToTexture("BridgeGlow", repeat: true);
    }

    private static Prefab Road(int id)
    {
        var shape = RoadShapes.Road(id);
        // The shared sampling: made on workers at the first session, not again for every road.
        float length = SampledPaths.Get(shape).length;
        return new Prefab("Road" + id, w =>
        {
            var root = new SceneObject("Road" + id, w);
            var path = root.AddComponent<PathCreator>();
            path.bezierPath = new BezierPath(shape);
            var mesh = root.AddComponent<RoadMeshCreator>();
            mesh.pathCreator = path;
            mesh.roadWidth = RoadHalfWidth;
            mesh.thickness = RoadThickness;
            mesh.roadMaterial = w.assets.Load<Material>(AssetPaths.Course.DefaultRoadMaterial);
            mesh.undersideMaterial = w.assets.Load<Material>(AssetPaths.Course.RoadUnderside);
            mesh.transparentMaterial = w.assets.Load<Material>(AssetPaths.Course.BridgeGlow);
            // Tiles by length, so the pattern keeps the same size on short and long roads.
            mesh.textureTiling = length / RoadTextures.TileUnits;
            return root;
        });
    }

    /// <summary>
    /// Draws no solid road: only the glow strip from the path, plus the lamps, which are merged
    /// into a single mesh outside the builder and shared by the bridges it makes.
    /// </summary>
    private static Prefab Bridge()
    {
        var shape = RoadShapes.Bridge();
        var lights = BridgeLights(SampledPaths.Get(shape));
        var lamp = MaterialKit.Neon("BridgeLamp", BridgeColor);
        return new Prefab("RoadBridge", w =>
        {
            var root = new SceneObject("RoadBridge", w);
            var path = root.AddComponent<PathCreator>();
            path.bezierPath = new BezierPath(shape);
            var mesh = root.AddComponent<RoadMeshCreator>();
            mesh.pathCreator = path;
            mesh.showRoad = false;
            // A half width, as for the roads, so the lamps at 3.1 sit just outside the strip's
            // edge.
            mesh.roadWidth = 3f;
            mesh.thickness = 0.1f;
            mesh.transparentMaterial = w.assets.Load<Material>(AssetPaths.Course.BridgeGlow);
            Draw(Child(root, "Lights", Vector3.Zero), lights, lamp);
            return root;
        });
    }

    // Small lamps along both edges of the jump, so the arc reads in the air.
    private static Mesh BridgeLights(VertexPath path)
    {
        var b = new MeshBuilder();
        var bulb = Primitives.Sphere(0.18f, 8, 6);
        // Starts 6 in and steps by 9 while short of the end: a path of 40 gets pairs at 6, 15, 24
        // and 33, and one of 6 or less gets none.
        for (float d = 6; d < path.length; d += 9)
        {
            var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            var r = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
            // The path's own sideways direction at this point, so the pairs follow its turns and
            // banking.
            var right = MathUtil.Rotate(r, MathUtil.Right);
            foreach (float side in new[] { -3.1f, 3.1f })
            {
                b.Add(0, bulb, Matrix4x4.CreateTranslation(p + (right * side)));
            }
        }
        return b.ToMesh("BridgeLights");
    }

    /// <summary>
    /// Sub-mesh 0 is the thick ring and sub-mesh 1 the thin inner ring with its bulbs; the
    /// materials passed to Draw must keep that order.
    /// </summary>
    private static Prefab FlyingBridge()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0, 3.6f, 0);
        b.Add(0, Primitives.Torus(5.4f, 0.26f, 64, 12), Matrix4x4.CreateTranslation(centre));
        b.Add(1, Primitives.Torus(4.85f, 0.07f, 64, 8), Matrix4x4.CreateTranslation(centre));
        for (int i = 0; i < 12; i++)
        {
            // Twelve bulbs 30 degrees apart on the big ring, set 0.3 towards -z; number 3 lands at
            // the top, at (0, 9, -0.3).
            float a = i * MathF.PI / 6;
            var at = centre + (new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 5.4f) + new Vector3(0, 0, -0.3f);
            b.Add(1, Primitives.Sphere(0.2f, 8, 6), Matrix4x4.CreateTranslation(at));
        }
        var mesh = b.ToMesh("FlyingBridgeGate");
        var ring = MaterialKit.Neon("GateRing", GateColor);
        var inner = MaterialKit.Neon("GateInner", BridgeColor);
        var veil = MaterialKit.Additive("GateVeil", GateColor.WithAlpha(0.08f));
        var veilMesh = new MeshBuilder();
        // An inner radius of 0 makes this a full disc that fills the thin ring.
        veilMesh.Annulus(0, 0, 4.85f, 0, 48, -Vector3.UnitZ);
        var veilBuilt = veilMesh.ToMesh("GateVeil");
        return new Prefab("FlyingBridge", w =>
        {
            var root = new SceneObject("FlyingBridge", w);
            // The bridge stands this asset 85 degrees over about x; the gate turns back to stand upright across the road.
            var gate = Child(root, "Gate", Vector3.Zero, MathUtil.Euler(-90, 0, 0));
            // The ring mesh already has the centre offset baked in, so its child stays at zero;
            // the veil is built round the origin and takes the offset from its child instead.
            // Moving the gate's centre must reach both.
            Draw(Child(gate, "Ring", Vector3.Zero), mesh, ring, inner);
            Draw(Child(gate, "Veil", centre), veilBuilt, veil);
            return root;
        });
    }

    /// <summary>
    /// The board's front looks along -z, with the text in front of it and above the rim. The
    /// sub-mesh numbers used below are indices into the materials array, so the two must change
    /// together.
    /// </summary>
    private static Prefab Target()
    {
        var b = new MeshBuilder();
        float[] radii = { 0, 0.45f, 1.0f, 1.55f, 2.1f, 2.65f, 3.1f };
        for (int i = 0; i + 1 < radii.Length; i++)
        {
            // Gold bullseye, then white and red in turn: rings 0 to 5 take 2, 1, 0, 1, 0, 1, which
            // leaves the outermost ring white.
            int sub = i == 0 ? 2 : i % 2;
            b.Annulus(sub, radii[i], radii[i + 1], -0.06f, 64, -Vector3.UnitZ);
        }
        // The back is one plain disc facing the other way, 0.12 behind the front.
        b.Annulus(3, 0, 3.1f, 0.06f, 64, Vector3.UnitZ);
        b.Add(4, Primitives.Torus(3.12f, 0.14f, 64, 10), Matrix4x4.Identity);
        var board = b.ToMesh("DartBoard");
        var materials = new[]
        {
            MaterialKit.Neon("TargetRed", ArtPalette.Hex("#FF3358")),
            MaterialKit.Neon("TargetWhite", ArtPalette.Hex("#EEF2FF")),
            MaterialKit.Neon("TargetGold", ArtPalette.Gold),
            MaterialKit.Solid("TargetBack", ArtPalette.Night),
            MaterialKit.Neon("TargetRim", ArtPalette.GoldLight),
        };
        return new Prefab("RoadBridgeTarget", w =>
        {
            var root = new SceneObject("RoadBridgeTarget", w);
            Draw(Child(root, "Board", Vector3.Zero), board, materials);
            var text = Child(root, "MultiText", new Vector3(0, 4.1f, -0.2f)).AddComponent<TextMesh>();
            // A starting text; nothing in this class sets the real multiplier.
            text.text = "x0";
            text.characterSize = 1.5f;
            text.bold = true;
            text.color = ArtPalette.GoldLight;
            text.outlineColor = ArtPalette.Darken(ArtPalette.GoldDeep, 0.5f);
            return root;
        });
    }

    /// <summary>
    /// A dot above the road's middle and a faint line across its full width, lifted 0.02 so that it
    /// does not lie in the plane of the marker's origin.
    /// </summary>
    private static Prefab Pattern()
    {
        var dot = Primitives.Sphere(0.2f, 10, 8);
        var line = Primitives.Box(new Vector3(RoadHalfWidth * 2, 0.02f, 0.08f));
        var bright = MaterialKit.Neon("PatternDot", ArtPalette.Hex("#FFF06B"));
        var faint = MaterialKit.Additive("PatternLine", ArtPalette.Hex("#FFF06B").WithAlpha(0.35f));
        return new Prefab("RoadPattern", w =>
        {
            var root = new SceneObject("RoadPattern", w);
            Draw(Child(root, "Dot", new Vector3(0, 0.25f, 0)), dot, bright);
            Draw(Child(root, "Line", new Vector3(0, 0.02f, 0)), line, faint);
            return root;
        });
    }
}
