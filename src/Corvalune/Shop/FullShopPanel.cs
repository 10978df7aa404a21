namespace Corvalune.Shop;

/// <summary>The coin and life shop the lobby's shop button opens: the catalogue's panels in order.</summary>
public sealed class FullShopPanel : BaseShopPanel
{
}
