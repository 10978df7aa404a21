namespace Corvalune.Shop.Data;

/// <summary>One row of a coin and life shop panel, with every member as its text ("" when absent).</summary>
public sealed record ShopRowData(string Id, string Num, string Item, string Type, string Text, string Image, string Data)
{
    /// <summary>"num" as a decimal integer; null when it is not one.</summary>
    public int? NumValue => CatalogText.ParseDecimal(Num);

    /// <summary>"text" as a decimal integer (the price of a "coin" row); null when it is not one.</summary>
    public int? PriceValue => CatalogText.ParseDecimal(Text);
}
