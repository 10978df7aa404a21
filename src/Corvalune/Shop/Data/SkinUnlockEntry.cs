namespace Corvalune.Shop.Data;

/// <summary>One skin a "skin" achievement grants: an item id in a skin-shop tab.</summary>
public sealed record SkinUnlockEntry(string TabId, string SkinId);
