/*
 * Dresses a shop tile from its catalogue item and supplies the layer helpers that the press
 * handling also uses. setUpTile sets the picture, shows the layers for the item's type, then lets
 * the owned list and the current selection override that look. The InactiveLayer left visible or
 * hidden here later decides whether a press selects the item or tries to obtain it, so the layers
 * are state and not only decoration.
 */
using System.Globalization;
using System.Numerics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Shop.Data;

namespace Corvalune.Shop;

// A tile's picture and the layers that say whether it is owned, selected, or what it costs.
public sealed partial class SkinShopPanel
{
    /// <summary>Where the wide tail and road pictures sit in a tile, and their size.</summary>
    public static readonly Vector2 WideIconPosition = new(0f, 35f);
    public static readonly Vector2 WideIconSize = new(225f, 155f);

    /// <summary>
    /// What a "lock" tile's bar shows: the counter over the target, 0 to 1. A target of 0 or
    /// less is met by any counter, so the bar is full rather than undefined.
    /// </summary>
    public static float lockProgress(int counter, int target)
        => target <= 0 ? 1f : Math.Clamp(counter / (float)target, 0f, 1f);

    /// <summary>
    /// Both playerSkinListDict and currSkinIdDict must already hold this tab's entry, since they
    /// are indexed directly below; the first is keyed by tab id, the second by tab index.
    /// </summary>
    private void setUpTile(SceneObject tile, int t, SkinTabData tab, SkinItemData item)
    {
        setIcon(tile, tab.Id, item.Image);
        bool dimmed = tab.Id is "tail" or "road";
        switch (item.Type)
        {
            case "default":
                show(tile, "ActiveLayer/Default");
                show(tile, "ActiveLayer");
                break;
            case "unlock":
                hide(tile, "InactiveLayer");
                show(tile, "ActiveLayer/Tick");
                show(tile, "ActiveLayer");
                break;
            case "coin":
                // Tick is switched on even while the item is unowned, because the ownership step
                // further down only swaps InactiveLayer for ActiveLayer and relies on Tick being
                // ready.
                show(tile, "ActiveLayer/Tick");
                if (find(tile, "InactiveLayer/CoinLayer/Bottom/Coin/Text")?.GetComponent<UiText>() is { } price)
                {
                    // The price is shown as its raw text, whereas a purchase uses the number
                    // parsed from it.
                    price.text = item.Text;
                }
                show(tile, "InactiveLayer/CoinLayer");
                show(tile, "InactiveLayer");
                if (dimmed)
                {
                    tint(tile, "InactiveLayer/CoinLayer", 0.6f);
                }
                break;
            case "free_ads":
                show(tile, "ActiveLayer/Tick");
                show(tile, "InactiveLayer/FreeAdsLayer");
                show(tile, "InactiveLayer");
                if (dimmed)
                {
                    tint(tile, "InactiveLayer/FreeAdsLayer", 0.6f);
                }
                break;
            case "lock":
                setUpLock(tile, tab, item, dimmed);
                break;
        }
        // This has to follow the switch, which shows InactiveLayer for unowned types; run earlier,
        // it would be undone and a bought item would look locked again. Ids match as whole parts,
        // so "1,11" owns "1" and "11" but not "111".
        if (OwnedSkinList.Contains(playerSkinListDict[tab.Id], item.Id))
        {
            hide(tile, "InactiveLayer");
            show(tile, "ActiveLayer");
        }
        if (currSkinIdDict[t] == item.Id)
        {
            show(tile, "SelectedLayer");
        }
    }

    private void setUpLock(SceneObject tile, SkinTabData tab, SkinItemData item, bool dimmed)
    {
        var rule = findRule(tab.Id, item.Id);
        // A stored status of 1 opens the tile even if the owned list lacks the id; an absent
        // status reads as 0 and leaves it locked.
        if (rule != null && PlayerPrefs.GetInt(rule.UnlockStatus, 0) == 1)
        {
            hide(tile, "InactiveLayer");
            show(tile, "ActiveLayer/Tick");
            show(tile, "ActiveLayer");
            return;
        }
        float progress = 0f;
        if (rule != null)
        {
            int counter = PlayerPrefs.GetInt(rule.UnlockKey, 0);
            // The stored counter is compared with the rule's target: 30 of 50 fills the bar to
            // 0.6, and 80 of 50 is capped at 1. Without a rule the bar stays at 0.
            progress = lockProgress(counter, rule.UnlockValue);
            Debug.Log("value: " + counter.ToString(CultureInfo.InvariantCulture) + " unlock_value: " + rule.UnlockValue.ToString(CultureInfo.InvariantCulture));
        }
        show(tile, "ActiveLayer/Tick");
        show(tile, "InactiveLayer/LockLayer");
        show(tile, "InactiveLayer");
        if (find(tile, "InactiveLayer/LockLayer/Bottom/ProgressBar")?.GetComponent<UiSlider>() is { } bar)
        {
            bar.value = progress;
        }
        if (dimmed)
        {
            tint(tile, "InactiveLayer/LockLayer", 0.5f);
        }
    }

    private void setIcon(SceneObject tile, string tabId, string image)
    {
        // The folder depends on the tab id; for an unknown tab the method returns before loading
        // anything and leaves the picture untouched.
        string? folder = tabId switch
        {
            "player" => AssetPaths.Shop.SkinIconFolder,
            "object" => AssetPaths.Shop.ItemIconFolder,
            "tail" => AssetPaths.Shop.TailIconFolder,
            "road" => AssetPaths.Shop.RoadIconFolder,
            _ => null,
        };
        var icon = find(tile, "ItemImage")?.GetComponent<UiImage>();
        if (folder == null || icon == null)
        {
            return;
        }
        var sprite = world.assets.Load<Sprite>(folder + image);
        // Avatar and item pictures take the sprite's own size, so the sprite is assigned before
        // SetNativeSize. Tail and road pictures get the fixed wide position and size instead.
        if (tabId is "player" or "object")
        {
            icon.sprite = sprite;
            icon.SetNativeSize();
        }
        else
        {
            icon.rectTransform.anchoredPosition = WideIconPosition;
            icon.rectTransform.sizeDelta = WideIconSize;
            icon.sprite = sprite;
        }
        // Without its picture the tile still works; it just shows no blank box.
        icon.enabled = sprite != null;
    }

    // The first skin achievement, in order, that grants this item of this tab.
    private AchievementRule? findRule(string tabId, string itemId)
    {
        // Tile setup and presses both look rules up here, so the progress bar and the locked
        // message come from the same rule when several grant the item.
        foreach (var rule in achieveSkinDataList)
        {
            if (rule.Grants(tabId, itemId))
            {
                return rule;
            }
        }
        return null;
    }

    /// <summary>
    /// A null tile or an unmatched path gives null, which lets show and hide do nothing for a layer
    /// the tile lacks.
    /// </summary>
    private static SceneObject? find(SceneObject? tile, string path) => tile?.transform.Find(path)?.gameObject;

    /// <summary>
    /// A missing layer counts as not shown, so a tile without an InactiveLayer is treated as owned
    /// when pressed.
    /// </summary>
    private static bool isShown(SceneObject? tile, string path) => find(tile, path)?.activeSelf == true;

    private static void show(SceneObject? tile, string path) => find(tile, path)?.SetActive(true);

    private static void hide(SceneObject? tile, string path) => find(tile, path)?.SetActive(false);

    /// <summary>
    /// Replaces the layer image's colour with black at the given alpha; the earlier colour is not
    /// blended in or kept.
    /// </summary>
    private static void tint(SceneObject tile, string path, float alpha)
    {
        if (find(tile, path)?.GetComponent<UiImage>() is { } image)
        {
            image.color = Color.black.WithAlpha(alpha);
        }
    }
}
