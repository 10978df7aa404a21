using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalune.Engine.Core;

namespace Corvalune.Ads;

/// <summary>
/// Reads the remote advertising documents: a placement list ({"data": [{"name", "android"}]})
/// and the banner's unit ({"data": {"android"}}). A document that cannot be used counts as
/// empty and says so in one log line; it never throws.
/// </summary>
public static class AdPlacementDocuments
{
    /// <summary>The placements of a list document, in order; empty when the document is not usable.</summary>
    public static JsonArray ReadPlacements(string key, string json)
    {
        if (Parse(key, json) is not JsonObject root)
        {
            return new JsonArray();
        }
        if (root["data"] is not JsonArray data)
        {
            Report(key, "its \"data\" is not an array");
            return new JsonArray();
        }
        // Detached from the parsed document so the list stands on its own.
        root.Remove("data");
        return data;
    }

    /// <summary>The "data" object of the banner document; null when the document is not usable.</summary>
    public static JsonObject? ReadBannerUnit(string key, string json)
    {
        if (Parse(key, json) is not JsonObject root)
        {
            return null;
        }
        if (root["data"] is not JsonObject data)
        {
            Report(key, "its \"data\" is not an object");
            return null;
        }
        root.Remove("data");
        return data;
    }

    /// <summary>The index of the first placement named <paramref name="adName"/>; -1 when there is none.</summary>
    public static int IndexOf(JsonArray placements, string adName)
    {
        for (int i = 0; i < placements.Count; i++)
        {
            if (NameOf(placements[i]) == adName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A placement's "name"; null when it has none.</summary>
    public static string? NameOf(JsonNode? placement) => Text(placement, "name");

    /// <summary>A placement's (or the banner's) "android" ad unit id; "" when it has none.</summary>
    public static string UnitIdOf(JsonNode? placement) => Text(placement, "android") ?? "";

    private static string? Text(JsonNode? node, string member) =>
        node is JsonObject o && o[member] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    private static JsonNode? Parse(string key, string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
            Materialise(root);
        }
        catch (JsonException e)
        {
            Report(key, "it is not JSON (" + e.Message + ")");
            return null;
        }
        catch (ArgumentException)
        {
            Report(key, "an object in it repeats a member or it holds text that is not valid Unicode");
            return null;
        }
        catch (InvalidOperationException)
        {
            Report(key, "it holds text that is not valid Unicode");
            return null;
        }
        if (root is not JsonObject)
        {
            Report(key, "it is not a JSON object");
            return null;
        }
        return root;
    }

    // Objects index their members on first use, and a repeated member throws then; a lone
    // surrogate in a text throws when the text is read: find both now.
    private static void Materialise(JsonNode? node)
    {
        switch (node)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                break;
            case JsonObject o:
                foreach (var member in o)
                {
                    Materialise(member.Value);
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                {
                    Materialise(item);
                }
                break;
        }
    }

    private static void Report(string key, string problem) =>
        Debug.LogWarning($"ads: the document \"{key}\" is not used because {problem}; it counts as empty");
}
