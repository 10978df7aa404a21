namespace Corvalune.Shop.Data;

/// <summary>One item of a skin-shop tab, with every member as its text ("" when absent).</summary>
public sealed record SkinItemData(string Id, string Type, string Text, string Image, string Data, string Extra)
{
    /// <summary>"text" as a decimal integer (the price of a "coin" item); null when it is not one.</summary>
    public int? Price => CatalogText.ParseDecimal(Text);
}
