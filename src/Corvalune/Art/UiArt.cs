using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Ui;

namespace Corvalune.Art;

/// <summary>
/// The overlay's sprites and small prefabs, registered by path. Panels, buttons and bars are
/// nine-slice sprites (see <see cref="BorderOf"/>); icons are 96 reference pixels at their
/// native size, drawn at twice that so they stay crisp on large windows.
/// </summary>
public static partial class UiArt
{
    public const string Panel = "Textures/UI/Panel";
    public const string PanelInner = "Textures/UI/PanelInner";
    public const string Frame = "Textures/UI/Frame";
    public const string ButtonPrimary = "Textures/UI/ButtonPrimary";
    public const string ButtonSecondary = "Textures/UI/ButtonSecondary";
    public const string ButtonSuccess = "Textures/UI/ButtonSuccess";
    public const string ButtonDanger = "Textures/UI/ButtonDanger";
    public const string ButtonGlass = "Textures/UI/ButtonGlass";
    public const string RoundPrimary = "Textures/UI/ButtonRoundPrimary";
    public const string RoundSecondary = "Textures/UI/ButtonRoundSecondary";
    public const string RoundSuccess = "Textures/UI/ButtonRoundSuccess";
    public const string RoundDanger = "Textures/UI/ButtonRoundDanger";
    public const string RoundGlass = "Textures/UI/ButtonRoundGlass";
    public const string ProgressBarBack = "Textures/UI/ProgressBarBack";
    public const string ProgressBarFill = "Textures/UI/ProgressBarFill";
    public const string Glow = "Textures/UI/Glow";
    public const string FocusRing = "Textures/UI/FocusRing";
    public const string FocusRingRound = "Textures/UI/FocusRingRound";
    public const string LaunchBackdrop = "Textures/UI/LaunchBackdrop";

    public const string IconCoin = "Textures/UI/Icons/Coin";
    public const string IconLife = "Textures/UI/Icons/Life";
    public const string IconStar = "Textures/UI/Icons/Star";
    public const string IconSettings = "Textures/UI/Icons/Settings";
    public const string IconSoundOn = "Textures/UI/Icons/SoundOn";
    public const string IconSoundOff = "Textures/UI/Icons/SoundOff";
    public const string IconVibrationOn = "Textures/UI/Icons/VibrationOn";
    public const string IconVibrationOff = "Textures/UI/Icons/VibrationOff";
    public const string IconPause = "Textures/UI/Icons/Pause";
    public const string IconPlay = "Textures/UI/Icons/Play";
    public const string IconHome = "Textures/UI/Icons/Home";
    public const string IconRetry = "Textures/UI/Icons/Retry";
    public const string IconShop = "Textures/UI/Icons/Shop";
    public const string IconSkin = "Textures/UI/Icons/Skin";
    public const string IconArrowLeft = "Textures/UI/Icons/ArrowLeft";
    public const string IconArrowRight = "Textures/UI/Icons/ArrowRight";
    public const string IconClose = "Textures/UI/Icons/Close";
    public const string IconLock = "Textures/UI/Icons/Lock";
    public const string IconTick = "Textures/UI/Icons/Tick";
    public const string IconAd = "Textures/UI/Icons/Ad";
    public const string IconPlus = "Textures/UI/Icons/Plus";
    public const string IconTrophy = "Textures/UI/Icons/Trophy";
    public const string IconCrown = "Textures/UI/Icons/Crown";
    public const string IconUpdate = "Textures/UI/Icons/Update";
    public const string IconPower = "Textures/UI/Icons/Power";

    // Names the overlay and the shops load.
    public const string SettingsSound = "Textures/UI/Settings/sound";
    public const string SettingsSoundClose = "Textures/UI/Settings/sound_close";
    public const string SettingsVibration = "Textures/UI/Settings/vibration";
    public const string SettingsVibrationClose = "Textures/UI/Settings/vibration_close";
    public const string GeneralCoin = "Textures/UI/General/coin";
    public const string GeneralLife = "Textures/UI/General/life";
    public const string ShopCoin100 = "Textures/UI/Shop/coin_100";
    public const string ShopCoin1100 = "Textures/UI/Shop/coin_1100";
    public const string ShopLife1 = "Textures/UI/Shop/life_1";
    public const string ShopSkinFrame = "Textures/UI/Shop/skin_frame";

    private const float SlicedPixelsPerUnit = 100f * UiSprites.Density;

    private static readonly Dictionary<string, Vector4> Borders = BuildBorders();

    private static readonly (string path, Func<Texture2D> draw)[] IconDrawings =
    {
        (IconCoin, UiIcons.Coin), (IconLife, UiIcons.Life), (IconStar, UiIcons.Star),
        (IconSettings, UiIcons.Settings), (IconSoundOn, UiIcons.SoundOn), (IconSoundOff, UiIcons.SoundOff),
        (IconVibrationOn, UiIcons.VibrationOn), (IconVibrationOff, UiIcons.VibrationOff),
        (IconPause, UiIcons.Pause), (IconPlay, UiIcons.Play), (IconHome, UiIcons.Home), (IconRetry, UiIcons.Retry),
        (IconShop, UiIcons.Shop), (IconSkin, UiIcons.Skin), (IconArrowLeft, UiIcons.ArrowLeft), (IconArrowRight, UiIcons.ArrowRight),
        (IconClose, UiIcons.Close), (IconLock, UiIcons.Lock), (IconTick, UiIcons.Tick), (IconAd, UiIcons.Ad),
        (IconPlus, UiIcons.Plus), (IconTrophy, UiIcons.Trophy), (IconCrown, UiIcons.Crown), (IconUpdate, UiIcons.Update),
        (IconPower, UiIcons.Power),
    };

    private static readonly (string alias, string path)[] Aliases =
    {
        (SettingsSound, IconSoundOn), (SettingsSoundClose, IconSoundOff),
        (SettingsVibration, IconVibrationOn), (SettingsVibrationClose, IconVibrationOff),
        (GeneralCoin, IconCoin), (GeneralLife, IconLife),
    };

    /// <summary>Every sprite path this catalogue registers.</summary>
    public static IReadOnlyList<string> SpritePaths { get; } = BuildSpritePaths();

    /// <summary>Every prefab path this catalogue registers.</summary>
    public static IReadOnlyList<string> PrefabPaths { get; } = new[] { ToastManager.ToastPanelPath, FlyingCoinPath, FlyingLifePath, GainScoreEffectTextPath, MissScoreEffectTextPath, PurchaseItemPath };

    /// <summary>The nine-slice border (left, bottom, right, top, in texels) of a sliced sprite; zero for the others.</summary>
    public static Vector4 BorderOf(string path) => Borders.GetValueOrDefault(path);

    /// <summary>True when the sprite at <paramref name="path"/> is meant to be drawn sliced.</summary>
    public static bool IsSliced(string path) => Borders.ContainsKey(path);

    /// <summary>Registers every overlay sprite and prefab of this catalogue in <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var assets = world.assets;
        Sliced(assets, Panel, UiSprites.Panel);
        Sliced(assets, PanelInner, UiSprites.PanelInner);
        Sliced(assets, Frame, UiSprites.Frame);
        Sliced(assets, ShopSkinFrame, UiSprites.SkinFrame);
        Sliced(assets, FocusRing, UiSprites.FocusRing);
        Simple(assets, FocusRingRound, UiSprites.FocusRingRound, SlicedPixelsPerUnit);
        Sliced(assets, ProgressBarBack, UiSprites.BarBack);
        Sliced(assets, ProgressBarFill, UiSprites.BarFill);
        foreach (var kind in Enum.GetValues<UiButtonKind>())
        {
            var paint = UiStyle.PaintOf(kind);
            string rect = UiStyle.ButtonSprite(kind);
            string round = UiStyle.RoundButtonSprite(kind);
            Sliced(assets, rect, () => UiSprites.Button(rect, paint));
            Simple(assets, round, () => UiSprites.RoundButton(round, paint), SlicedPixelsPerUnit);
        }
        Simple(assets, Glow, UiSprites.Glow, 100f);
        // Drawn at half the reference size: the cover fills the screen whatever its native size.
        Simple(assets, LaunchBackdrop, UiSprites.LaunchBackdrop, 50f);
        foreach (var (path, draw) in IconDrawings)
        {
            Simple(assets, path, draw, SlicedPixelsPerUnit);
        }
        foreach (var (alias, path) in Aliases)
        {
            assets.Register(alias, () => assets.Load<Sprite>(path)!);
        }
        Simple(assets, ShopCoin100, () => UiSprites.CoinPile(ShopCoin100, heap: false), SlicedPixelsPerUnit);
        Simple(assets, ShopCoin1100, () => UiSprites.CoinPile(ShopCoin1100, heap: true), SlicedPixelsPerUnit);
        Simple(assets, ShopLife1, UiSprites.LifePicture, SlicedPixelsPerUnit);
        RegisterPrefabs(world);
        RegisterItemListPanel(world);
        RegisterPurchaseItem(world);
        RegisterSkinShop(world);
        RegisterScoreTexts(world);
    }

    private static void Sliced(Assets assets, string path, Func<Texture2D> draw)
        => Simple(assets, path, draw, SlicedPixelsPerUnit);

    private static void Simple(Assets assets, string path, Func<Texture2D> draw, float pixelsPerUnit)
    {
        var texture = PaintCache.Define(path, draw);
        assets.Register(path, () => new Sprite(texture(), path, pixelsPerUnit));
    }

    private static Dictionary<string, Vector4> BuildBorders()
    {
        var borders = new Dictionary<string, Vector4>(StringComparer.Ordinal)
        {
            [Panel] = new Vector4(UiSprites.PanelBorder),
            [ShopSkinFrame] = new Vector4(UiSprites.PanelBorder),
            [PanelInner] = new Vector4(UiSprites.InnerBorder),
            [Frame] = new Vector4(UiSprites.InnerBorder),
            [FocusRing] = new Vector4(UiSprites.FocusRingBorder),
            [ProgressBarBack] = new Vector4(UiSprites.BarBorder),
            [ProgressBarFill] = new Vector4(UiSprites.BarBorder),
        };
        foreach (var kind in Enum.GetValues<UiButtonKind>())
        {
            borders[UiStyle.ButtonSprite(kind)] = new Vector4(UiSprites.ButtonBorder);
        }
        AddSkinShopBorders(borders);
        return borders;
    }

    private static string[] BuildSpritePaths()
    {
        var paths = new List<string> { Panel, PanelInner, Frame, FocusRing, FocusRingRound, ShopSkinFrame, ProgressBarBack, ProgressBarFill, Glow, LaunchBackdrop };
        foreach (var kind in Enum.GetValues<UiButtonKind>())
        {
            paths.Add(UiStyle.ButtonSprite(kind));
            paths.Add(UiStyle.RoundButtonSprite(kind));
        }
        paths.AddRange(IconDrawings.Select(d => d.path));
        paths.AddRange(Aliases.Select(a => a.alias));
        paths.AddRange(new[] { ShopCoin100, ShopCoin1100, ShopLife1 });
        paths.AddRange(SkinShopSpritePaths);
        return paths.ToArray();
    }
}
