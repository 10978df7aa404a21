using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Corvalune.Content;

namespace Corvalune.Shop.Data;

/// <summary>
/// The skin-shop catalogue ("skin_shop_data"). A document that cannot be used is replaced by
/// the built-in one; a bad tab or item is left out and the rest kept, except in the first two
/// tabs, which unlock each other by item position: a gap there would pair the wrong skins, so
/// the whole document is replaced instead.
/// </summary>
public sealed class SkinShopCatalog
{
    /// <summary>The remote-configuration key of the catalogue.</summary>
    public const string KEY = "skin_shop_data";

    /// <summary>Tabs before this index are paired by item position.</summary>
    public const int PAIRED_TABS = 2;

    private static readonly Lazy<SkinShopCatalog> DefaultCatalog = new(() =>
        TryParse(DefaultJson, out SkinShopCatalog? catalog, out IReadOnlyList<string> problems) && problems.Count == 0
            ? catalog
            : throw new InvalidOperationException("The built-in skin shop does not parse: " + string.Join("; ", problems)));

    private SkinShopCatalog(IReadOnlyList<SkinTabData> tabs)
    {
        Tabs = tabs;
    }

    /// <summary>The tabs in display order; a tab's position is its tab index.</summary>
    public IReadOnlyList<SkinTabData> Tabs { get; }

    /// <summary>The built-in document's text.</summary>
    public static string DefaultJson => BuiltInDocuments.SkinShopData;

    /// <summary>The built-in catalogue.</summary>
    public static SkinShopCatalog Default => DefaultCatalog.Value;

    /// <summary>The first tab with the id; null when there is none.</summary>
    public SkinTabData? FindTab(string id)
    {
        foreach (SkinTabData tab in Tabs)
        {
            if (tab.Id == id)
            {
                return tab;
            }
        }
        return null;
    }

    /// <summary>Reads a document; never throws, and logs one warning line when anything was wrong with it.</summary>
    public static SkinShopCatalog Parse(string? json)
    {
        bool usable = TryParse(json, out SkinShopCatalog? catalog, out IReadOnlyList<string> problems);
        CatalogText.Report(KEY, !usable, problems, "skin shop");
        return catalog ?? Default;
    }

    /// <summary>
    /// Reads a document without logging: false when it cannot be used at all; true with the
    /// left-out tabs and items described otherwise.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out SkinShopCatalog? catalog, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        problems = found;
        CatalogEntryReader<SkinTabData> read = (JsonElement element, int index, List<string> found, out SkinTabData? tab) =>
        {
            int before = found.Count;
            tab = ReadTab(element, index, found);
            if (index < PAIRED_TABS && found.Count > before && LostRows(tab, element))
            {
                found.Insert(0, $"tab {index} is incomplete and the first {PAIRED_TABS} tabs pair by position");
                return false;
            }
            return true;
        };
        catalog = CatalogText.TryReadEntries(json, "tab", read, found, out List<SkinTabData>? tabs) ? new SkinShopCatalog(tabs) : null;
        return catalog is not null;
    }

    // An unbuyable price keeps its tile in place; only a missing tab or item shifts the pairing.
    private static bool LostRows(SkinTabData? tab, JsonElement element) =>
        tab is null || tab.Items.Count != element.GetProperty("list").GetArrayLength();

    private static SkinTabData? ReadTab(JsonElement element, int index, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"tab {index} left out (not an object)");
            return null;
        }
        var reader = new MemberReader(element);
        string id = reader.Text("id", required: true);
        string caption = reader.Text("tab");
        JsonElement? list = reader.Member("list", JsonValueKind.Array, required: true);
        if (!reader.IsGood || list is not JsonElement itemsElement)
        {
            problems.Add($"tab {index} left out ({reader.Problem})");
            return null;
        }
        var items = new List<SkinItemData>();
        int itemIndex = 0;
        foreach (JsonElement itemElement in itemsElement.EnumerateArray())
        {
            SkinItemData? item = ReadItem(itemElement, out string? problem);
            if (item is null)
            {
                problems.Add($"item {itemIndex} of tab \"{id}\" left out ({problem})");
            }
            else
            {
                items.Add(item);
                if (item.Type == "coin" && item.Price is null)
                {
                    problems.Add($"item \"{item.Id}\" of tab \"{id}\" has a price that is not a decimal integer and cannot be bought");
                }
            }
            itemIndex++;
        }
        return new SkinTabData(id, caption, items);
    }

    private static SkinItemData? ReadItem(JsonElement element, out string? problem)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        var reader = new MemberReader(element);
        var item = new SkinItemData(
            reader.Text("id", required: true),
            reader.Text("type"),
            reader.Text("text"),
            reader.Text("image"),
            reader.Text("data"),
            reader.Text("extra"));
        problem = reader.Problem;
        return reader.IsGood ? item : null;
    }
}
