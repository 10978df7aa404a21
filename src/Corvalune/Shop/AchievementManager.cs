using Corvalune.Analytics;
using Corvalune.Boot;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Shop.Data;

namespace Corvalune.Shop;

/// <summary>
/// The achievement rules of the scene: hands the rules of one kind to the skin shop and the
/// planet selector, and unlocks themes and skins when a road is finished.
/// </summary>
public sealed class AchievementManager : Component
{

    /// <summary>
    /// Where unlock toasts go. The overlay points it at its toast manager
    /// (<c>AchievementManager.onUnlockToast = t => ToastManager.instance?.show(t);</c>);
    /// until then a toast is only a log line.
    /// </summary>
    public static Action<string> onUnlockToast { get => PerWorld<WorldHooks>.read.onUnlockToast; set => PerWorld<WorldHooks>.write.onUnlockToast = value; }

    /// <summary>The scene's achievement manager.</summary>
    public static AchievementManager? instance => Singleton.Resolve<AchievementManager>();

    /// <summary>The rules once read; null before.</summary>
    public IReadOnlyList<AchievementRule>? dataList { get; private set; }

    /// <summary>Toasts to the debug log, the seam's default.</summary>
    public static void DefaultToast(string message) => Debug.Log("toast " + message);

    public override void Start() => initData();

    /// <summary>Reads the rules from the remote configuration, once per instance.</summary>
    public void initData()
    {
        if (dataList is null)
        {
            dataList = AchievementCatalog.Parse(RemoteConfig.GetValue(RemoteConfigs.achievement_data).StringValue).Rules;
        }
    }

    /// <summary>The rules of a type in order ("" gives all of them); the same rule objects.</summary>
    public IReadOnlyList<AchievementRule> getUnlockList(string type)
    {
        initData();
        IReadOnlyList<AchievementRule> rules = dataList!;
        if (type == "")
        {
            return rules;
        }
        var matching = new List<AchievementRule>();
        foreach (AchievementRule rule in rules)
        {
            if (rule.Type == type)
            {
                matching.Add(rule);
            }
        }
        return matching;
    }

    /// <summary>Unlocks every pending rule whose counter has just reached its target; run after each road finish.</summary>
    public void checkUnlock()
    {
        foreach (AchievementRule rule in getUnlockList(""))
        {
            if (PlayerPrefs.GetInt(rule.UnlockStatus, 0) != 0)
            {
                continue;
            }
            // Equality, not at-least: the finish that makes the counter equal is the unlock, later ones are past it.
            if (rule.UnlockType != "compare_eq_int" || rule.UnlockValue != PlayerPrefs.GetInt(rule.UnlockKey, 0))
            {
                continue;
            }
            if (rule.Type == "theme" && rule.ThemeResult is ThemeUnlockResult theme)
            {
                PlayerPrefs.SetInt(rule.UnlockStatus, 1);
                InAppEventManager.Log("theme_" + theme.ThemeId + "_unlocked");
                onUnlockToast(rule.UnlockMsg);
            }
            else if (rule.Type == "skin")
            {
                PlayerPrefs.SetInt(rule.UnlockStatus, 1);
                onUnlockToast(rule.UnlockMsg);
                foreach (SkinUnlockEntry entry in rule.SkinResults)
                {
                    unlockSkin(entry);
                }
            }
        }
    }

    private static void unlockSkin(SkinUnlockEntry entry)
    {
        InAppEventManager.Log("skin__unlocked" + entry.TabId);
        string listKey = OwnedSkinList.KeyFor(entry.TabId);
        if (!OwnedSkinList.TryAdd(PlayerPrefs.GetString(listKey, OwnedSkinList.DEFAULT), entry.SkinId, out string joined))
        {
            return;
        }
        // The two tabs hold the same skins, so their owned lists are kept identical.
        if (entry.TabId == "player" || entry.TabId == "object")
        {
            PlayerPrefs.SetString(OwnedSkinList.KeyFor("player"), joined);
            PlayerPrefs.SetString(OwnedSkinList.KeyFor("object"), joined);
        }
        else
        {
            PlayerPrefs.SetString(listKey, joined);
        }
    }
}
