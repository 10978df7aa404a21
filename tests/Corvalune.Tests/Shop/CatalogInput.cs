namespace Corvalune.Tests.Shop;

internal static class CatalogInput
{
    // Table rows stay readable: {deep} nests past the reader's depth limit, {nest} stays within it.
    public static string Expand(string json) => json
        .Replace("{deep}", new string('[', 100) + new string(']', 100), StringComparison.Ordinal)
        .Replace("{nest}", new string('[', 20) + new string(']', 20), StringComparison.Ordinal)
        .Replace('\'', '"');
}
