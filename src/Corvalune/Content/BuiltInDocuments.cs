using System.Text;
using System.Text.Json;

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
    public const string DART_RATE_RESOURCE = "Content/dart_rate_data.json";

    /// <summary>How many tracks the game ships, one grid file each under Content/RoadTracks.</summary>
    public const int BuiltInTrackCount = 10;

    private static readonly Lazy<string> RoadTracks = new(BuildRoadTrackData);
    private static readonly Lazy<string> DartRates = new(() => StripFinalNewline(Read(DART_RATE_RESOURCE)));

    /// <summary>The road-track document with the ten built-in tracks.</summary>
    public static string RoadTrackData => RoadTracks.Value;

    /// <summary>The dart-rate table: the four bridge prizes.</summary>
    public static string DartRateData => DartRates.Value;

    /// <summary>The grid text of built-in track <paramref name="track"/>, as it stands in the road-track document.</summary>
    public static string BuiltInGridText(int track) =>
        StripFinalNewline(ContentFiles.ReadText($"RoadTracks/track_{track:00}.csv"));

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

    private static string BuildRoadTrackData()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", "road_track");
            writer.WriteStartArray("data");
            for (int track = 1; track <= BuiltInTrackCount; track++)
            {
                writer.WriteStartObject();
                writer.WriteNumber("track", track);
                writer.WriteString("data", BuiltInGridText(track));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Editors add a final line feed to the content files; the documents have none.
    private static string StripFinalNewline(string text) => text.EndsWith('\n') ? text[..^1] : text;
}
