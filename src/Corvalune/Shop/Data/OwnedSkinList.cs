namespace Corvalune.Shop.Data;

/// <summary>
/// The stored owned-item list of a skin-shop tab: ids joined by ",". An id is owned only as a
/// whole part ("11" does not own "1"); empty parts from stray commas and unknown ids own nothing.
/// </summary>
public static class OwnedSkinList
{
    /// <summary>The list of a tab that was never written: item "1" only.</summary>
    public const string DEFAULT = "1";

    /// <summary>The suffix of a tab's stored list key.</summary>
    public const string KEY_SUFFIX = "_PLAYER_SKIN_LIST";

    /// <summary>The stored key of a tab's list ("player" gives PLAYER_PLAYER_SKIN_LIST).</summary>
    public static string KeyFor(string tabId) => tabId.ToUpperInvariant() + KEY_SUFFIX;

    /// <summary>True when the id is one of the list's parts.</summary>
    public static bool Contains(string listText, string id) => Array.IndexOf(listText.Split(','), id) >= 0;

    /// <summary>The list with "," and the id appended, as a purchase writes it.</summary>
    public static string Append(string listText, string id) => listText + "," + id;

    /// <summary>
    /// The list with the id added as a new part and the parts joined again, as an achievement
    /// writes it; false (and the list unchanged) when the id is already a part.
    /// </summary>
    public static bool TryAdd(string listText, string id, out string joined)
    {
        if (Contains(listText, id))
        {
            joined = listText;
            return false;
        }
        // Splitting at "," and joining again gives back the same text, so the new part simply follows it.
        joined = Append(listText, id);
        return true;
    }
}
