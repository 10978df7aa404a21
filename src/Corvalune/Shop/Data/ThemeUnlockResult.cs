namespace Corvalune.Shop.Data;

/// <summary>What a "theme" achievement grants: the lower-case planet theme name and, for "free_ads", the placement to show.</summary>
public sealed record ThemeUnlockResult(string ThemeId, string AdUnit);
