/*
 * Builds the catalogue of overlay sprites and prefabs and hands it to a world's assets as
 * factories keyed by path. Static tables drive it: nine-slice borders, icon painters and aliases
 * are set up when the class initialises, and the public path lists are derived from them. Register
 * then goes through the same tables, passing each painter to PaintCache and wrapping the resulting
 * texture in a Sprite with its border. The path lists are built separately from the registrations,
 * so a sprite added to one has to be added to the other.
 */
using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Ui;
using static Corvalune.Content.AssetPaths.Ui;

namespace Corvalune.Art;

/// <summary>
/// The overlay's sprites and small prefabs, registered by path. Panels, buttons and bars are
/// nine-slice sprites (see <see cref="BorderOf"/>); icons are 96 reference pixels at their
/// native size, drawn at twice that so they stay crisp on large windows.
/// </summary>
public static partial class UiArt
{
    /// <summary>
    /// Scales with the density, so extra texels add sharpness and not size: with a density of 2,
    /// say, 192 texels at 200 per unit span 0.96 units, just as 96 texels do at 100. Unsliced
    /// sprites use it too.
    /// </summary>
    private const float SlicedPixelsPerUnit = 100f * UiSprites.Density;

    /// <summary>
    /// Static fields initialise in the order they are written, so BuildBorders runs while
    /// IconDrawings and Aliases are still null and must not read them.
    /// </summary>
    private static readonly Dictionary<string, Vector4> Borders = BuildBorders();

    /// <summary>
    /// Read by both Register and BuildSpritePaths, so one new pair here both registers an icon and
    /// lists it. It has to stay above SpritePaths, whose initialiser enumerates it.
    /// </summary>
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

    /// <summary>
    /// A second path for an icon registered under its own path. Like IconDrawings, this must be
    /// initialised before SpritePaths; PaintedSpritePaths subtracts these aliases again.
    /// </summary>
    private static readonly (string alias, string path)[] Aliases =
    {
        (SettingsSound, IconSoundOn), (SettingsSoundClose, IconSoundOff),
        (SettingsVibration, IconVibrationOn), (SettingsVibrationClose, IconVibrationOff),
        (AssetPaths.Shop.GeneralCoin, IconCoin), (AssetPaths.Shop.GeneralLife, IconLife),
    };

    /// <summary>Every sprite path this catalogue registers.</summary>
    public static IReadOnlyList<string> SpritePaths { get; } = BuildSpritePaths();

    /// <summary>The paint cache keys of <see cref="SpritePaths"/>: all but the aliases, whose pictures are painted under the paths they stand for.</summary>
    public static IReadOnlyList<string> PaintedSpritePaths { get; } = SpritePaths.Except(Aliases.Select(a => a.alias), StringComparer.Ordinal).ToArray();

    /// <summary>Every prefab path this catalogue registers.</summary>
    public static IReadOnlyList<string> PrefabPaths { get; } = new[] { ToastPanel, FlyingCoin, FlyingLife, GainScoreEffectText, MissScoreEffectText, AssetPaths.Shop.PurchaseItem };

    /// <summary>The colours of a button kind.</summary>
    public static ButtonPaint PaintOf(UiButtonKind kind) => kind switch
    {
        UiButtonKind.Primary => new ButtonPaint(UiStyle.Pink, new Color(1f, 0.55f, 0.74f), new Color(0.6f, 0.07f, 0.3f), Color.white.WithAlpha(0.55f)),
        UiButtonKind.Secondary => new ButtonPaint(UiStyle.Violet, new Color(0.68f, 0.6f, 1f), new Color(0.26f, 0.18f, 0.66f), Color.white.WithAlpha(0.5f)),
        UiButtonKind.Success => new ButtonPaint(UiStyle.Green, new Color(0.45f, 0.95f, 0.7f), new Color(0.02f, 0.45f, 0.26f), Color.white.WithAlpha(0.5f)),
        UiButtonKind.Danger => new ButtonPaint(UiStyle.Red, new Color(1f, 0.52f, 0.54f), new Color(0.56f, 0.07f, 0.12f), Color.white.WithAlpha(0.5f)),
        _ => new ButtonPaint(new Color(0.09f, 0.12f, 0.3f, 0.9f), new Color(0.18f, 0.24f, 0.5f, 0.92f), new Color(0.02f, 0.03f, 0.1f, 0.9f), UiStyle.Cyan.WithAlpha(0.9f)),
    };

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
        Sliced(assets, AssetPaths.Shop.SkinFrame, UiSprites.SkinFrame);
        Sliced(assets, FocusRing, UiSprites.FocusRing);
        // The round ring has no entry in BuildBorders, so it gets a zero border and is scaled
        // whole; only its scale matches the sliced sprites.
        Simple(assets, FocusRingRound, UiSprites.FocusRingRound, SlicedPixelsPerUnit);
        Sliced(assets, ProgressBarBack, UiSprites.BarBack);
        Sliced(assets, ProgressBarFill, UiSprites.BarFill);
        // BuildBorders and BuildSpritePaths loop over the same enum, so a new kind gets its
        // sprites, border and listing without edits there; in PaintOf it falls to the default
        // colours until given a case.
        foreach (var kind in Enum.GetValues<UiButtonKind>())
        {
            var paint = PaintOf(kind);
            // The names are locals of the loop body, so each painter below captures the path and
            // paint of its own kind.
            string rect = UiStyle.ButtonSprite(kind);
            string round = UiStyle.RoundButtonSprite(kind);
            Sliced(assets, rect, () => UiSprites.Button(rect, paint));
            Simple(assets, round, () => UiSprites.RoundButton(round, paint), SlicedPixelsPerUnit);
        }
        // At 100 texels per unit the density is left out: one texel covers one reference pixel.
        Simple(assets, Glow, UiSprites.Glow, 100f);
        // Drawn at half the reference size: the cover fills the screen whatever its native size.
        Simple(assets, LaunchBackdrop, UiSprites.LaunchBackdrop, 50f);
        foreach (var (path, draw) in IconDrawings)
        {
            Simple(assets, path, draw, SlicedPixelsPerUnit);
        }
        foreach (var (alias, path) in Aliases)
        {
            // The target is loaded through the assets when this factory runs, and no paint cache
            // entry is made under the alias, so the picture is not painted a second time.
            assets.Register(alias, () => assets.Load<Sprite>(path)!);
        }
        Simple(assets, AssetPaths.Shop.Coin100, () => UiSprites.CoinPile(AssetPaths.Shop.Coin100, heap: false), SlicedPixelsPerUnit);
        Simple(assets, AssetPaths.Shop.Coin1100, () => UiSprites.CoinPile(AssetPaths.Shop.Coin1100, heap: true), SlicedPixelsPerUnit);
        Simple(assets, AssetPaths.Shop.Life1, UiSprites.LifePicture, SlicedPixelsPerUnit);
        RegisterPrefabs(world);
        RegisterItemListPanel(world);
        RegisterPurchaseItem(world);
        RegisterSkinShop(world);
        RegisterScoreTexts(world);
    }

    /// <summary>
    /// Only fixes the scale. What makes a sprite sliced is its entry in Borders, so a path passed
    /// here without one still ends up with a zero border.
    /// </summary>
    private static void Sliced(Assets assets, string path, Func<Texture2D> draw)
        => Simple(assets, path, draw, SlicedPixelsPerUnit);

    private static void Simple(Assets assets, string path, Func<Texture2D> draw, float pixelsPerUnit)
    {
        // Define gives back a delegate, which is called only inside the sprite factory below; the
        // border, by contrast, is looked up now and captured.
        var texture = PaintCache.Define(path, draw);
        var border = BorderOf(path);
        assets.Register(path, () => new Sprite(texture(), path, pixelsPerUnit) { border = border });
    }

    /// <summary>
    /// The single-value Vector4 constructor repeats its number, so these sprites have equal borders
    /// on all four sides. Keys compare ordinally, so a path must match exactly, case included.
    /// </summary>
    private static Dictionary<string, Vector4> BuildBorders()
    {
        var borders = new Dictionary<string, Vector4>(StringComparer.Ordinal)
        {
            [Panel] = new Vector4(UiSprites.PanelBorder),
            [AssetPaths.Shop.SkinFrame] = new Vector4(UiSprites.PanelBorder),
            [PanelInner] = new Vector4(UiSprites.InnerBorder),
            [Frame] = new Vector4(UiSprites.InnerBorder),
            [FocusRing] = new Vector4(UiSprites.FocusRingBorder),
            [ProgressBarBack] = new Vector4(UiSprites.BarBorder),
            [ProgressBarFill] = new Vector4(UiSprites.BarBorder),
        };
        foreach (var kind in Enum.GetValues<UiButtonKind>())
        {
            // Only the rectangular button gets a border; the round one stays out, and IsSliced
            // returns false for it.
            borders[UiStyle.ButtonSprite(kind)] = new Vector4(UiSprites.ButtonBorder);
        }
        AddSkinShopBorders(borders);
        return borders;
    }

    /// <summary>
    /// Runs from the SpritePaths initialiser, so what it reads must already be set by then. The
    /// fixed paths are repeated by hand from Register: one left out here would still load, but
    /// would be missing from SpritePaths and PaintedSpritePaths.
    /// </summary>
    private static string[] BuildSpritePaths()
    {
        var paths = new List<string> { Panel, PanelInner, Frame, FocusRing, FocusRingRound, AssetPaths.Shop.SkinFrame, ProgressBarBack, ProgressBarFill, Glow, LaunchBackdrop };
        foreach (var kind in Enum.GetValues<UiButtonKind>())
        {
            paths.Add(UiStyle.ButtonSprite(kind));
            paths.Add(UiStyle.RoundButtonSprite(kind));
        }
        paths.AddRange(IconDrawings.Select(d => d.path));
        paths.AddRange(Aliases.Select(a => a.alias));
        paths.AddRange(new[] { AssetPaths.Shop.Coin100, AssetPaths.Shop.Coin1100, AssetPaths.Shop.Life1 });
        paths.AddRange(SkinShopSpritePaths);
        return paths.ToArray();
    }
}
