namespace Corvalune.Shop.Data;

/// <summary>One panel of the coin and life shop: its name, heading and rows in order.</summary>
public sealed record ShopPanelData(string Name, string TitleText, string TitleIcon, IReadOnlyList<ShopRowData> Rows)
{
    /// <summary>The first row with the id; null when there is none.</summary>
    public ShopRowData? FindRow(string id)
    {
        foreach (ShopRowData row in Rows)
        {
            if (row.Id == id)
            {
                return row;
            }
        }
        return null;
    }
}
