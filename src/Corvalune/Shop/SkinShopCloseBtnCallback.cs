namespace Corvalune.Shop;

/// <summary>What the skin shop's close button runs; the overlay sets it to close the shop.</summary>
public delegate void SkinShopCloseBtnCallback();
