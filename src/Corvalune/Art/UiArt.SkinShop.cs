using System.Numerics;
using Corvalune.Art.Procedural;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Shop;
using Corvalune.Ui;
using static Corvalune.Content.AssetPaths.Ui;

namespace Corvalune.Art;

/// <summary>
/// The skin shop's templates (tab button and item tile), its two sprites, and a picture of
/// every skin, item skin, tail and road for the tiles.
/// </summary>
public static partial class UiArt
{
    /// <summary>Where a tile's picture sits above its centre before a tab places it.</summary>
    public const float TilePictureY = 38f;

    private static readonly Color VeilClear = Color.black.WithAlpha(0f);
    private static readonly Color LockVeil = Color.black.WithAlpha(0.3f);

    /// <summary>Every icon path of the skin shop's four tabs.</summary>
    public static IReadOnlyList<string> SkinIconPaths => SkinIconJobs.Select(j => j.path).ToArray();

    private static IEnumerable<string> SkinShopSpritePaths => new[] { AssetPaths.Shop.Tab, AssetPaths.Shop.Veil };

    private static void AddSkinShopBorders(Dictionary<string, Vector4> borders)
    {
        borders[AssetPaths.Shop.Tab] = new Vector4(ShopSprites.TabBorder);
        borders[AssetPaths.Shop.Veil] = new Vector4(ShopSprites.VeilBorder);
    }

    private static int skinIconsPaintedAhead;

    private static void RegisterSkinShop(World world)
    {
        var assets = world.assets;
        Sliced(assets, AssetPaths.Shop.Tab, ShopSprites.Tab);
        Sliced(assets, AssetPaths.Shop.Veil, ShopSprites.Veil);
        assets.Register(AssetPaths.Shop.TabButton, () => new Prefab("TabButton", BuildTabButton));
        assets.Register(AssetPaths.Shop.SkinItem, () => new Prefab("SkinItem", BuildSkinItem));
        foreach (var (path, draw, pixelsPerUnit) in SkinIconJobs)
        {
            string key = path;
            float ppu = pixelsPerUnit;
            var texture = PaintCache.Define(key, draw);
            assets.Register(key, () => new Sprite(texture(), key, ppu));
        }
    }

    /// <summary>
    /// Paints the shop's pictures on warm-up threads once <paramref name="after"/> ends (the
    /// session's first run textures): seconds of drawing in all, done once per process while the
    /// player is still in the lobby, and never racing the boot or the lobby for cores.
    /// </summary>
    public static void PaintSkinIconsAfter(Task after)
    {
        ArgumentNullException.ThrowIfNull(after);
        if (Interlocked.Exchange(ref skinIconsPaintedAhead, 1) == 0)
        {
            _ = WarmUpThreads.Track(after.ContinueWith(_ => PaintCache.PaintAhead(SkinIconJobs.Select(j => j.path)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap());
        }
    }

    // Every shop picture in the order the tabs show them, with how it is drawn.
    private static readonly (string path, Func<Texture2D> draw, float pixelsPerUnit)[] SkinIconJobs = BuildSkinIconJobs();

    private static (string path, Func<Texture2D> draw, float pixelsPerUnit)[] BuildSkinIconJobs()
    {
        var jobs = new List<(string, Func<Texture2D>, float)>();
        for (int i = 0; i < AvatarSprites.Skins.Length; i++)
        {
            string skin = AvatarSprites.Skins[i];
            // Each skin in its own colour, so the avatar tab shows all four.
            int colour = (i % PlayerArt.Colours) + 1;
            jobs.Add((AssetPaths.Shop.SkinIconFolder + skin, () => AvatarSprites.Draw(skin, colour), UiImage.referencePixelsPerUnit * 0.9f));
        }
        foreach (var skin in ItemArt.ItemSkins)
        {
            jobs.Add((AssetPaths.Shop.ItemIconFolder + skin, () => SkinIcons.Items(skin, Enumerable.Range(1, ItemArt.Colours).Select(n => ItemSprites.Draw(skin, n)).ToArray()), SkinIcons.SquarePixelsPerUnit));
        }
        foreach (var tail in PlayerArt.Tails)
        {
            var look = tail;
            jobs.Add((AssetPaths.Shop.TailIconFolder + look.name, () => SkinIcons.Tail(look, PaintCache.Define(TailRider, () => AvatarSprites.Draw("UFO_V2", 3))()), SkinIcons.WidePixelsPerUnit));
        }
        foreach (var skin in RoadArt.RoadSkins)
        {
            jobs.Add((AssetPaths.Shop.RoadIconFolder + skin, () => SkinIcons.Road(skin, RoadTextures.Draw(skin, ArtPalette.Road(ArtPalette.Planets[0]))), SkinIcons.WidePixelsPerUnit));
        }
        return jobs.ToArray();
    }

    private const string TailRider = "rider/UFO_V2/3";


    // A tab: a white face the shop tints, with its caption "Text".
    private static SceneObject BuildTabButton(World world)
    {
        var root = new SceneObject("TabButton", world);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = SkinShopPanel.TabButtonSize;
        var face = root.AddComponent<UiImage>();
        UiStyle.SetSprite(face, AssetPaths.Shop.Tab);
        root.AddComponent<UiButton>();
        root.AddComponent<UiPressFeedback>();
        var text = UiStyle.CreateLabel("Text", root.transform, "", 46f, Color.white, bold: true);
        text.rectTransform.Stretch(14f, 6f, 14f, 4f);
        text.wrap = false;
        text.bestFit = true;
        text.minFontSize = 28f;
        text.maxFontSize = 46f;
        return root;
    }

    // A tile: its picture, the unowned layers (price, advertisement, lock with its bar), the owned
    // marks and the selection frame, later children on top. Every state layer starts hidden but
    // "InactiveLayer", so a tile of an unknown kind is not free.
    private static SceneObject BuildSkinItem(World world)
    {
        var root = new SceneObject("SkinItem", world);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = SkinShopPanel.TileSize;
        var card = root.AddComponent<UiImage>();
        UiStyle.SetSprite(card, PanelInner);
        root.AddComponent<UiButton>();
        root.AddComponent<UiPressFeedback>();

        var halo = UiFactory.CreateImage("Halo", root.transform, world.assets.Load<Sprite>(Glow));
        halo.color = UiStyle.Violet.WithAlpha(0.32f);
        halo.raycastTarget = false;
        halo.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, TilePictureY), new Vector2(250f, 250f));

        var picture = UiFactory.CreateImage("ItemImage", root.transform);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, TilePictureY), new Vector2(190f, 190f));

        var inactive = Fill("InactiveLayer", root.transform);
        var coin = Veil("CoinLayer", inactive, VeilClear);
        var coinRow = Row(Pill(coin), "Coin");
        UiStyle.CreateIcon("Icon", coinRow, IconCoin, 46f);
        RowText(coinRow, "", UiStyle.Gold);
        var ads = Veil("FreeAdsLayer", inactive, VeilClear);
        var adsRow = Row(Pill(ads), "Ad");
        UiStyle.CreateIcon("Icon", adsRow, IconAd, 46f).color = UiStyle.Green;
        RowText(adsRow, "FREE", UiStyle.Green);
        var locked = Veil("LockLayer", inactive, LockVeil);
        var lockPill = Pill(locked);
        var lockIcon = UiStyle.CreateIcon("Icon", lockPill, IconLock, 38f);
        lockIcon.color = UiStyle.TextMuted;
        lockIcon.rectTransform.anchoredPosition = new Vector2(-84f, 2f);
        var bar = UiStyle.CreateProgressBar("ProgressBar", lockPill, new Vector2(150f, 28f), UiStyle.Gold);
        bar.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(20f, 0f);

        var active = Fill("ActiveLayer", root.transform);
        var mark = UiFactory.CreateImage("Default", active);
        UiStyle.SetSprite(mark, AssetPaths.Shop.Tab);
        mark.color = UiStyle.Violet;
        mark.raycastTarget = false;
        mark.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -14f), new Vector2(140f, 50f));
        var markText = UiStyle.CreateLabel("Text", mark.transform, "DEFAULT", 26f, Color.white, bold: true);
        markText.rectTransform.Stretch(6f, 2f, 6f, 2f);
        markText.wrap = false;
        Badge(active, "Tick", RoundSuccess, IconTick);

        var selected = UiFactory.CreateImage("SelectedLayer", root.transform);
        UiStyle.SetSprite(selected, Frame);
        selected.raycastTarget = false;
        selected.rectTransform.Stretch(-8f, -8f, -8f, -8f);
        var inUseStrip = Pill(selected.transform);
        UiStyle.SetSprite(inUseStrip.gameObject.GetComponent<UiImage>()!, AssetPaths.Shop.Tab);
        inUseStrip.gameObject.GetComponent<UiImage>()!.color = UiStyle.Gold;
        var inUse = Row(inUseStrip, "InUse");
        RowText(inUse, "IN USE", UiStyle.Space).outlineColor = Color.clear;

        foreach (var layer in new[] { coin, ads, locked, active, selected.transform, mark.transform, active.Find("Tick")! })
        {
            layer.gameObject.SetActive(false);
        }
        return root;
    }

    private static Transform Fill(string name, Transform parent)
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Stretch();
        return rt.transform;
    }

    // A darkening layer over the whole tile, clear unless a tab tints it.
    private static Transform Veil(string name, Transform parent, Color color)
    {
        var veil = UiFactory.CreateImage(name, parent);
        UiStyle.SetSprite(veil, AssetPaths.Shop.Veil);
        veil.color = color;
        veil.raycastTarget = false;
        veil.rectTransform.Stretch();
        return veil.transform;
    }

    // The strip along a tile's foot: "Bottom".
    private static Transform Pill(Transform parent)
    {
        var pill = UiFactory.CreateImage("Bottom", parent);
        UiStyle.SetSprite(pill, ProgressBarBack);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 46f), new Vector2(236f, 68f));
        return pill.transform;
    }

    // Icon and text side by side, centred in the strip.
    private static Transform Row(Transform parent, string name)
    {
        var row = UiFactory.CreateRect(name, parent);
        row.Stretch();
        var stack = row.gameObject.AddComponent<UiStackLayout>();
        stack.axis = UiLayoutAxis.Horizontal;
        stack.spacing = 10f;
        stack.childAlignment = TextAnchor.MiddleCenter;
        return row.transform;
    }

    private static UiText RowText(Transform row, string text, Color color)
    {
        var label = UiStyle.CreateLabel("Text", row, text, 40f, color, bold: true);
        label.wrap = false;
        label.rectTransform.sizeDelta = new Vector2(0f, 60f);
        label.gameObject.AddComponent<UiContentSizeFitter>().horizontalFit = UiFitMode.PreferredSize;
        return label;
    }

    // A round mark in the tile's top right corner.
    private static void Badge(Transform parent, string name, string face, string icon)
    {
        var badge = UiFactory.CreateImage(name, parent);
        UiStyle.SetSprite(badge, face);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-40f, -40f), new Vector2(64f, 64f));
        var mark = UiStyle.CreateIcon("Icon", badge.transform, icon, 34f);
        mark.rectTransform.anchoredPosition = new Vector2(0f, 2f);
    }
}
