namespace Corvalune.Shop.Data;

/// <summary>One tab of the skin shop: its id, caption and items in display order.</summary>
public sealed record SkinTabData(string Id, string Tab, IReadOnlyList<SkinItemData> Items)
{
    /// <summary>The upper-case id that starts the tab's stored keys ("PLAYER", "ROAD").</summary>
    public string KeyPrefix => Id.ToUpperInvariant();

    /// <summary>The index of the first item with the id; -1 when there is none.</summary>
    public int IndexOf(string itemId)
    {
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i].Id == itemId)
            {
                return i;
            }
        }
        return -1;
    }
}
