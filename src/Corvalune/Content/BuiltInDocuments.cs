namespace Corvalune.Content;

/// <summary>
/// The JSON documents built into the game as defaults of the remote configuration, read
/// from the embedded Content resources; "" while a document is not shipped yet.
/// </summary>
public static class BuiltInDocuments
{
    public const string FULL_SHOP_RESOURCE = "Content/full_shop_data.json";
    public const string SKIN_SHOP_RESOURCE = "Content/skin_shop_data.json";
    public const string ACHIEVEMENT_RESOURCE = "Content/achievement_data.json";

    /// <summary>The road-track document with the ten built-in tracks.</summary>
    public static string RoadTrackData => Track.Data.RoadTrackDocument.DefaultJson;

    /// <summary>The coin and life shop catalogue.</summary>
    public static string FullShopData => Read(FULL_SHOP_RESOURCE);

    /// <summary>The skin shop catalogue.</summary>
    public static string SkinShopData => Read(SKIN_SHOP_RESOURCE);

    /// <summary>The achievement rules.</summary>
    public static string AchievementData => Read(ACHIEVEMENT_RESOURCE);

    /// <summary>The text of an embedded resource, or "" when the game does not ship it.</summary>
    public static string Read(string resourceName)
    {
        using var stream = typeof(BuiltInDocuments).Assembly.GetManifestResourceStream(resourceName);
        if (stream is null)
        {
            return "";
        }
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
