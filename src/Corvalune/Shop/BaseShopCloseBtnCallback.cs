namespace Corvalune.Shop;

/// <summary>A coin and life shop's close button was pressed.</summary>
public delegate void BaseShopCloseBtnCallback();
