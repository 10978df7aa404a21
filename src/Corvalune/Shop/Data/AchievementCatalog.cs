using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Corvalune.Content;

namespace Corvalune.Shop.Data;

/// <summary>
/// The achievement rules ("achievement_data"). A document that cannot be used is replaced by
/// the built-in one; a bad rule is left out and the others kept in order.
/// </summary>
public sealed class AchievementCatalog
{
    /// <summary>The remote-configuration key of the rules.</summary>
    public const string KEY = "achievement_data";

    private static readonly Lazy<AchievementCatalog> DefaultCatalog = new(() =>
        TryParse(DefaultJson, out AchievementCatalog? catalog, out IReadOnlyList<string> problems) && problems.Count == 0
            ? catalog
            : throw new InvalidOperationException("The built-in achievements do not parse: " + string.Join("; ", problems)));

    private AchievementCatalog(IReadOnlyList<AchievementRule> rules)
    {
        Rules = rules;
    }

    /// <summary>The rules in evaluation order.</summary>
    public IReadOnlyList<AchievementRule> Rules { get; }

    /// <summary>The built-in document's text.</summary>
    public static string DefaultJson => BuiltInDocuments.AchievementData;

    /// <summary>The built-in rules.</summary>
    public static AchievementCatalog Default => DefaultCatalog.Value;

    /// <summary>Reads a document; never throws, and logs one warning line when anything was wrong with it.</summary>
    public static AchievementCatalog Parse(string? json)
    {
        bool usable = TryParse(json, out AchievementCatalog? catalog, out IReadOnlyList<string> problems);
        CatalogText.Report(KEY, !usable, problems, "achievements");
        return catalog ?? Default;
    }

    /// <summary>
    /// Reads a document without logging: false when it cannot be used at all; true with the
    /// left-out rules described otherwise.
    /// </summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out AchievementCatalog? catalog, out IReadOnlyList<string> problems)
    {
        var found = new List<string>();
        problems = found;
        CatalogEntryReader<AchievementRule> read = (JsonElement element, int index, List<string> found, out AchievementRule? rule) =>
        {
            rule = ReadRule(element, out string? problem);
            if (rule is null)
            {
                found.Add($"rule {index} left out ({problem})");
            }
            return true;
        };
        catalog = CatalogText.TryReadEntries(json, "rule", read, found, out List<AchievementRule>? rules) ? new AchievementCatalog(rules) : null;
        return catalog is not null;
    }

    private static AchievementRule? ReadRule(JsonElement element, out string? problem)
    {
        problem = "not an object";
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var reader = new MemberReader(element);
        string id = reader.Text("id");
        string type = reader.Text("type", required: true);
        string unlockType = reader.Text("unlock_type", required: true);
        string unlockStatus = reader.Text("unlock_status", required: true);
        string unlockKey = reader.Text("unlock_key", required: true);
        int unlockValue = reader.Integer("unlock_value");
        string unlockMsg = reader.Text("unlock_msg");
        string lockedMsg = reader.Text("locked_msg");
        ThemeUnlockResult? theme = null;
        var skins = new List<SkinUnlockEntry>();
        // "result" is shaped by the rule's type; rules of other types keep whatever they carry unread.
        if (type == "theme" && reader.Member("result", JsonValueKind.Object, required: true) is JsonElement themeResult)
        {
            var resultReader = new MemberReader(themeResult);
            theme = new ThemeUnlockResult(resultReader.Text("theme_id", required: true), resultReader.Text("ad_unit"));
            if (resultReader.Problem is string resultProblem)
            {
                reader.Fail("result: " + resultProblem);
            }
        }
        else if (type == "skin" && reader.Member("result", JsonValueKind.Array, required: true) is JsonElement skinResult)
        {
            foreach (JsonElement entry in skinResult.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    reader.Fail("a result entry is not an object");
                    break;
                }
                var entryReader = new MemberReader(entry);
                skins.Add(new SkinUnlockEntry(entryReader.Text("tab_id", required: true), entryReader.Text("skin_id", required: true)));
                if (entryReader.Problem is string entryProblem)
                {
                    reader.Fail("result: " + entryProblem);
                    break;
                }
            }
        }
        problem = reader.Problem;
        return reader.IsGood
            ? new AchievementRule(id, type, unlockType, unlockStatus, unlockKey, unlockValue, unlockMsg, lockedMsg, theme, skins)
            : null;
    }
}
