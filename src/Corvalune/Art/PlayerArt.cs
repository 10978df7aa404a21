using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Player;
using static Corvalune.Art.Procedural.PrefabKit;

namespace Corvalune.Art;

/// <summary>
/// The avatar: its body "Prefabs/Players/Player" (with "Skin", "Tail" and "Shadow"), a skin
/// per shop entry with a picture per colour, a tail per shop entry, and the score particle's
/// glow material per colour.
/// </summary>
public static partial class PlayerArt
{
    /// <summary>Number of avatar colours.</summary>
    public const int Colours = 4;

    /// <summary>The avatar's trigger box: what it meets on the road.</summary>
    public static readonly Vector3 ColliderSize = new(0.9f, 0.9f, 0.9f);

    /// <summary>The player skins of the shop's player tab.</summary>
    public static IReadOnlyList<string> Skins => AvatarSprites.Skins;

    /// <summary>Registers the avatar, every skin with its four pictures, every tail and the glow materials.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assets = world.assets;
        var kit = new Lazy<Kit>(() => new Kit());
        assets.Register(AssetPaths.Player.Avatar, () => Avatar(kit));
        foreach (var skin in AvatarSprites.Skins)
        {
            string name = skin;
            assets.Register(AssetPaths.Player.SkinPrefabFolder + name, () => Skin(name));
            for (int colour = 1; colour <= Colours; colour++)
            {
                int n = colour;
                string path = AssetPaths.Player.SkinSprite(name, n);
                var texture = PaintCache.Define(path, () => AvatarSprites.Draw(name, n));
                assets.Register(path, () => new Sprite(texture(), "Skin" + n, AvatarSprites.PixelsPerUnit));
            }
        }
        foreach (var tail in Tails)
        {
            var look = tail;
            assets.Register(AssetPaths.Player.TailPrefabFolder + look.name, () => Tail(look, kit));
        }
        for (int colour = 1; colour <= Colours; colour++)
        {
            int n = colour;
            assets.Register(AssetPaths.Player.GlowMaterialFolder + n, () => MaterialKit.Additive("Glow/Effect" + n, ArtPalette.Item(n), kit.Value.glow));
        }
    }

    private static Prefab Avatar(Lazy<Kit> kit) => new("Player", w =>
    {
        var root = new SceneObject("Player", w) { tag = "Player" };
        Trigger(root, Vector3.Zero, ColliderSize);
        root.AddComponent<Rigidbody>().isKinematic = true;
        Child(root, "Skin", Vector3.Zero);
        Child(root, "Tail", Vector3.Zero).SetActive(false);
        // On the road surface, 0.6 below the avatar.
        var shadow = Child(root, "Shadow", new Vector3(0, -0.58f, 0), MathUtil.Euler(90, 0, 0), new Vector3(1.5f, 1.2f, 1));
        Sprite(shadow, kit.Value.shadow, billboard: false, BlendMode.Transparent);
        var animator = root.AddComponent<Animator>();
        animator.AddState("Default", new AnimationClip("Default", 0f)
            .AnimatePosition("Skin", Key.At(0f, Vector3.Zero))
            .AnimateScale("Skin", Key.At(0f, Vector3.One)));
        animator.defaultState = "Default";
        root.AddComponent<PlayerController>();
        return root;
    });

    private const string GlowKey = "Player/Glow";
    private const string ShadowKey = "Player/Shadow";

    private static Func<Texture2D> GlowTexture => PaintCache.Define(GlowKey, AvatarSprites.Glow);

    private static Func<Texture2D> ShadowTexture => PaintCache.Define(ShadowKey, () => AvatarSprites.Shadow().texture);

    /// <summary>Paint cache key of a tail strip.</summary>
    public static string StripKey(TailTextures.Pattern pattern, bool rainbow) => "Tail/" + pattern + (rainbow ? "/Rainbow" : "");

    /// <summary>Paint cache keys of the avatar's glow, its shadow and every tail's strip: what a run can need whatever the tail.</summary>
    public static IEnumerable<string> KitTextures()
    {
        _ = GlowTexture;
        yield return GlowKey;
        _ = ShadowTexture;
        yield return ShadowKey;
        foreach (var look in Tails)
        {
            DefineStrip(look.pattern, look.rainbow);
            yield return StripKey(look.pattern, look.rainbow);
        }
    }

    private static Func<Texture2D> DefineStrip(TailTextures.Pattern pattern, bool rainbow)
        => PaintCache.Define(StripKey(pattern, rainbow), () => TailTextures.Draw(pattern, rainbow));

    /// <summary>The shared textures of one world's avatar assets, painted once per process.</summary>
    private sealed class Kit
    {
        public Kit()
        {
            glow = GlowTexture();
            shadow = new Sprite(ShadowTexture(), "AvatarShadow", 64);
        }

        public Texture2D glow { get; }

        public Sprite shadow { get; }
    }
}
