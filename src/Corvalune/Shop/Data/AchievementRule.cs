namespace Corvalune.Shop.Data;

/// <summary>
/// One achievement rule. <see cref="ThemeResult"/> is set for "theme" rules only;
/// <see cref="SkinResults"/> holds the granted skins of "skin" rules and is empty otherwise.
/// </summary>
public sealed record AchievementRule(
    string Id,
    string Type,
    string UnlockType,
    string UnlockStatus,
    string UnlockKey,
    int UnlockValue,
    string UnlockMsg,
    string LockedMsg,
    ThemeUnlockResult? ThemeResult,
    IReadOnlyList<SkinUnlockEntry> SkinResults)
{
    /// <summary>True when the rule's results hold the item of the tab.</summary>
    public bool Grants(string tabId, string skinId)
    {
        foreach (SkinUnlockEntry entry in SkinResults)
        {
            if (entry.TabId == tabId && entry.SkinId == skinId)
            {
                return true;
            }
        }
        return false;
    }
}
