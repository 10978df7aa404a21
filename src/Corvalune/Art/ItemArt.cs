/*
 * Registers the road's collectables as asset factories: sprites for each skin and colour, and
 * prefabs for items, coins, the life prize and the colour switches. Registration only stores
 * functions; a prefab's factory makes its mesh and materials, and the prefab's own build function
 * later makes the scene objects, which share them. Those build functions load their sprites by
 * path from the world they are given, so the paths registered here must match the ones they ask
 * for. In each prefab the contact box belongs to the root and the visuals are children, which lets
 * a model spin or scale without disturbing the box.
 */
using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Track;
using static Corvalune.Art.Procedural.PrefabKit;

namespace Corvalune.Art;

/// <summary>What the avatar collects on the road: coloured items per skin, coins, colour switches and the bridge prizes.</summary>
public static class ItemArt
{
    /// <summary>The side of a coloured item's contact box.</summary>
    public const float ItemTriggerSize = 1.1f;

    /// <summary>The width of a colour switch's contact box.</summary>
    public const float SwitchTriggerWidth = 1.5f;

    /// <summary>The item skins of the shop's object tab.</summary>
    public static readonly string[] ItemSkins =
    {
        "Battery_V2", "UFO_V2", "Stone", "UFO_V3", "Planet", "Gear_Wheel",
        "Nut", "Spaceship", "Shield", "Spaceship_V3", "Xmas_Hat", "Xmas_Ball",
    };

    /// <summary>Number of item colours.</summary>
    public const int Colours = 4;

    /// <summary>
    /// Gives each of the 12 skins a sprite in each of the 4 colours, 48 in all. Colours count from
    /// 1, because 0 stands for the random switch.
    /// </summary>
    public static void Register(World world)
    {
        var assets = world.assets;
        foreach (var skin in ItemSkins)
        {
            for (int colour = 1; colour <= Colours; colour++)
            {
                // The lambdas run after the loop has ended and would all read the shared loop
                // variable at its final value, 5; the copy gives each its own colour.
                int n = colour;
                string path = AssetPaths.Course.ItemSprite(skin, n);
                // Defined once outside the sprite factory, which calls the returned function only
                // when the sprite is wanted.
                var texture = PaintCache.Define(path, () => ItemSprites.Draw(skin, n));
                assets.Register(path, () => new Sprite(texture(), "Skin" + n, ItemSprites.PixelsPerUnit));
            }
        }
        // The sizes 64 and 128 given to these two painters come back below as the sprites' pixels
        // per unit; change each pair together, or the sprite's size in the world changes.
        var glow = PaintCache.Define(AssetPaths.Course.Glow, () => ItemSprites.DrawGlow(64));
        var ring = PaintCache.Define(AssetPaths.Course.DeathRing, () => ItemSprites.DrawRing(128));
        var random = PaintCache.Define(AssetPaths.Course.SwitchRandomSprite, () => ItemSprites.DrawSwitch(0));
        assets.Register(AssetPaths.Course.Glow, () => new Sprite(glow(), "Glow", 64));
        assets.Register(AssetPaths.Course.DeathRing, () => new Sprite(ring(), "Ring", 128));
        assets.Register(AssetPaths.Course.SwitchRandomSprite, () => new Sprite(random(), "SwitchRandom", 128));
        for (int colour = 1; colour <= Colours; colour++)
        {
            // Copied for the same reason as in the skin loop: three lambdas below keep it.
            int n = colour;
            var switchTexture = PaintCache.Define(AssetPaths.Course.SwitchSprite(n), () => ItemSprites.DrawSwitch(n));
            assets.Register(AssetPaths.Course.SwitchSprite(n), () => new Sprite(switchTexture(), "Switch" + n, 128));
            assets.Register(AssetPaths.Course.Switch(n), () => Switch(n));
        }
        assets.Register(AssetPaths.Course.SwitchRandom, () => Switch(0));
        assets.Register(AssetPaths.Course.Item, Item);
        assets.Register(AssetPaths.Course.Coin, () => Coin("Coin3D", 1f, new Vector3(1.1f)));
        // The contact box is given separately because the scale reaches only the model and halo:
        // the bridge coin is about 1.8 units across inside a box of 2.4.
        assets.Register(AssetPaths.Course.BridgeCoin, () => Coin("BridgeCoin", 1.8f, new Vector3(2.4f)));
        assets.Register(AssetPaths.Course.BridgeLife, Life);
    }

    private static Prefab Item() => new("Item", w =>
    {
        var glow = w.assets.Load<Sprite>(AssetPaths.Course.Glow);
        var root = new SceneObject("Item", w);
        Trigger(root, Vector3.Zero, new Vector3(ItemTriggerSize));
        // Left without a sprite, since this one prefab serves all skins and colours; whoever
        // places the item has to assign one.
        Sprite(Child(root, "Sprite", new Vector3(0, 0.05f, 0)), null, billboard: true);
        // A soft shadow on the road surface, 0.75 below the cell.
        var shadow = Child(root, "Shadow", new Vector3(0, -0.73f, 0), MathUtil.Euler(90, 0, 0), new Vector3(1.3f, 1.3f, 1));
        // Tinting the glow black turns it into a shadow. It needs transparent blending, as black
        // adds nothing in additive mode.
        Sprite(shadow, glow, billboard: false, BlendMode.Transparent, new Color(0, 0, 0, 0.55f));
        return root;
    });

    private static Prefab Coin(string name, float scale, Vector3 triggerSize)
    {
        var b = new MeshBuilder();
        // Tips the cylinder from its upright axis onto z, so that the coin's face lies in the same
        // plane as the rim and the star.
        var faceOn = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.Add(0, Primitives.Cylinder(0.5f, 0.14f, 32), faceOn);
        b.Add(1, Primitives.Torus(0.47f, 0.05f, 32, 8), Matrix4x4.Identity);
        // The star is 0.19 deep against the disc's 0.14, so it stands proud of the face instead of
        // being buried in it.
        b.Extrude(1, 1, Sdf.Star(Vector2.Zero, 0.3f, 0.13f, 5), Vector2.Zero, 0.19f);
        var mesh = b.ToMesh(name);
        var gold = MaterialKit.Solid(name + "Gold", ArtPalette.Gold, 0.35f);
        var light = MaterialKit.Solid(name + "Emblem", ArtPalette.GoldLight, 0.5f);
        return new Prefab(name, w =>
        {
            var root = new SceneObject(name, w);
            Trigger(root, Vector3.Zero, triggerSize);
            var model = Child(root, "Model", Vector3.Zero, null, new Vector3(scale));
            // Materials go by submesh index: gold for the disc in 0, the lighter one for the rim
            // and star in 1.
            Draw(model, mesh, gold, light);
            // Spinning the model and not the root keeps the contact box from turning with it.
            model.AddComponent<SpinItem>().rotateSpeed = 180;
            Halo(root, w.assets.Load<Sprite>(AssetPaths.Course.Glow), Vector3.Zero, 1.9f * scale, ArtPalette.Gold.WithAlpha(0.45f));
            return root;
        });
    }

    private static Prefab Life()
    {
        var outline = new List<Vector2>();
        // Walks the curve once in 48 steps and stops one short of a full turn, so the first point
        // is not repeated at the end.
        for (int i = 0; i < 48; i++)
        {
            float t = i * 2 * MathF.PI / 48;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = (13 * MathF.Cos(t)) - (5 * MathF.Cos(2 * t)) - (2 * MathF.Cos(3 * t)) - MathF.Cos(4 * t);
            // The curve's lowest point is y = -17, at t = π, so this factor puts the heart's tip
            // at -0.9. Its half-width of 16 becomes about 0.85, which fits well inside the 2.4
            // contact box.
            outline.Add(new Vector2(x, y) * (0.9f / 17f));
        }
        var b = new MeshBuilder();
        b.Extrude(0, 0, outline, new Vector2(0, -0.05f), 0.45f);
        var mesh = b.ToMesh("Heart");
        var red = MaterialKit.Solid("Heart", ArtPalette.Hex("#FF3B5C"), 0.45f);
        return new Prefab("BridgeLife", w =>
        {
            var root = new SceneObject("BridgeLife", w);
            Trigger(root, Vector3.Zero, new Vector3(2.4f));
            var model = Child(root, "Model", Vector3.Zero);
            Draw(model, mesh, red);
            model.AddComponent<SpinItem>().rotateSpeed = 120;
            Halo(root, w.assets.Load<Sprite>(AssetPaths.Course.Glow), Vector3.Zero, 3.4f, ArtPalette.Hex("#FF4F7A").WithAlpha(0.5f));
            return root;
        });
    }

    // A hoop in the colour the switch gives (colour 0: the four colours for a random one).
    private static Prefab Switch(int colour)
    {
        // Also the last part of the sprite path loaded below, so it has to keep matching the names
        // under which the switch sprites are registered.
        string name = colour == 0 ? "SwitchRandom" : "Switch" + colour;
        var b = new MeshBuilder();
        const float radius = 0.74f;
        for (int quarter = 0; quarter < 4; quarter++)
        {
            float a0 = quarter * MathF.PI / 2;
            // Each tube covers a quarter turn as t goes from 0 to 1: quarter 1 runs from (0, 0.74)
            // to (-0.74, 0). The random switch puts each quarter in its own submesh; a plain one
            // puts all four in submesh 0.
            b.Tube(colour == 0 ? quarter : 0, t => new Vector3(MathF.Cos(a0 + (t * MathF.PI / 2)), MathF.Sin(a0 + (t * MathF.PI / 2)), 0) * radius, 12, 0.08f, 8, Vector3.UnitZ);
        }
        var hoop = b.ToMesh(name + "Hoop");
        // There must be one material for each submesh used above, so the random hoop relies on
        // Colours being equal to its four quarters.
        var materials = colour == 0
            ? Enumerable.Range(1, Colours).Select(c => MaterialKit.Neon("Hoop" + c, ArtPalette.Item(c))).ToArray()
            : new[] { MaterialKit.Neon("Hoop" + colour, ArtPalette.Item(colour)) };
        var tint = colour == 0 ? Color.white : ArtPalette.Item(colour);
        return new Prefab(name, w =>
        {
            var glow = w.assets.Load<Sprite>(AssetPaths.Course.Glow);
            var root = new SceneObject(name, w);
            // Raised by 0.1 like the hoop, the 1.7 high box reaches from 0.95 down to -0.75, the
            // level of the road surface.
            Trigger(root, new Vector3(0, 0.1f, 0), new Vector3(SwitchTriggerWidth, 1.7f, 0.8f));
            var gate = Child(root, "Gate", new Vector3(0, 0.1f, 0));
            Draw(gate, hoop, materials);
            gate.AddComponent<SpinItem>().rotateSpeed = 120;
            // A sibling of the gate and not its child, so the symbol does not inherit the hoop's
            // spin.
            Sprite(Child(root, "Sprite", new Vector3(0, 0.1f, 0)), w.assets.Load<Sprite>(AssetPaths.Course.SwitchSpriteFolder + name), billboard: true);
            // Turned flat and set 0.02 above the road, so that the pad does not share a plane with
            // the surface.
            var pad = Child(root, "Pad", new Vector3(0, -0.73f, 0), MathUtil.Euler(90, 0, 0), new Vector3(1.8f, 1.8f, 1));
            Sprite(pad, glow, billboard: false, BlendMode.Additive, tint.WithAlpha(0.6f));
            Halo(root, glow, new Vector3(0, 0.1f, 0), 2.2f, tint.WithAlpha(0.3f));
            return root;
        });
    }
}
