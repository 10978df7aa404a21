using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Corvalune.Content;

namespace Corvalune.Shop.Data;

/// <summary>
/// The coin and life shop catalogue ("full_shop_data"). A document that cannot be used is
/// replaced by the built-in one; a bad panel or row is left out and the rest kept.
/// </summary>
public sealed class FullShopCatalog
{
    /// <summary>The remote-configuration key of the catalogue.</summary>
    public const string KEY = "full_shop_data";

    private static readonly Lazy<FullShopCatalog> DefaultCatalog = new(() =>
        TryParse(DefaultJson, out FullShopCatalog? catalog, out IReadOnlyList<string> problems) && problems.Count == 0
            ? catalog
            : throw new InvalidOperationException("The built-in coin and life shop does not parse: " + string.Join("; ", problems)));

    private FullShopCatalog(IReadOnlyList<ShopPanelData> panels)
    {
        Panels = panels;
    }

    /// <summary>The panels, top to bottom.</summary>
    public IReadOnlyList<ShopPanelData> Panels { get; }

    /// <summary>The built-in document's text.</summary>
    public static string DefaultJson => BuiltInDocuments.FullShopData;

    /// <summary>The built-in catalogue.</summary>
    public static FullShopCatalog Default => DefaultCatalog.Value;

    /// <summary>The first panel with the name; null when there is none.</summary>
    public ShopPanelData? FindPanel(string name)
    {
        foreach (ShopPanelData panel in Panels)
        {
            if (panel.Name == name)
            {
                return panel;
            }
        }
        return null;
    }

    /// <summary>Reads a document; never throws, and logs one warning line when anything was wrong with it.</summary>
    public static FullShopCatalog Parse(string? json)
    {
        bool usable = TryParse(json, out FullShopCatalog? catalog, out IReadOnlyList<string> problems);
        CatalogText.Report(KEY, !usable, problems, "shop");
        return catalog ?? Default;
    }

    /// <summary>
    /// Reads a document without logging: false (with the reason as the only problem) when it
    /// cannot be used at all; true with the left-out panels and rows described otherwise.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out FullShopCatalog? catalog, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        problems = found;
        CatalogEntryReader<ShopPanelData> read = (JsonElement element, int index, List<string> found, out ShopPanelData? panel) =>
        {
            panel = ReadPanel(element, index, found);
            return true;
        };
        catalog = CatalogText.TryReadEntries(json, "panel", read, found, out List<ShopPanelData>? panels) ? new FullShopCatalog(panels) : null;
        return catalog is not null;
    }

    private static ShopPanelData? ReadPanel(JsonElement element, int index, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"panel {index} left out (not an object)");
            return null;
        }
        var reader = new MemberReader(element);
        string name = reader.Text("name", required: true);
        string titleText = "", titleIcon = "";
        if (reader.Member("title", JsonValueKind.Object, required: false) is JsonElement title)
        {
            var titleReader = new MemberReader(title);
            titleText = titleReader.Text("text");
            titleIcon = titleReader.Text("icon");
            if (titleReader.Problem is string titleProblem)
            {
                reader.Fail("title: " + titleProblem);
            }
        }
        JsonElement? list = reader.Member("list", JsonValueKind.Array, required: true);
        if (!reader.IsGood || list is not JsonElement rowsElement)
        {
            problems.Add($"panel {index} left out ({reader.Problem})");
            return null;
        }
        var rows = new List<ShopRowData>();
        int rowIndex = 0;
        foreach (JsonElement rowElement in rowsElement.EnumerateArray())
        {
            ShopRowData? row = ReadRow(rowElement, out string? problem);
            if (row is null)
            {
                problems.Add($"row {rowIndex} of panel \"{name}\" left out ({problem})");
            }
            else
            {
                rows.Add(row);
                if (row.Type == "coin" && row.PriceValue is null)
                {
                    problems.Add($"row \"{row.Id}\" of panel \"{name}\" has a price that is not a decimal integer and cannot be bought");
                }
            }
            rowIndex++;
        }
        return new ShopPanelData(name, titleText, titleIcon, rows);
    }

    private static ShopRowData? ReadRow(JsonElement element, out string? problem)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = "not an object";
            return null;
        }
        var reader = new MemberReader(element);
        var row = new ShopRowData(
            reader.Text("id", required: true),
            reader.Text("num"),
            reader.Text("item"),
            reader.Text("type"),
            reader.Text("text"),
            reader.Text("image"),
            reader.Text("data"));
        problem = reader.Problem;
        return reader.IsGood ? row : null;
    }
}
