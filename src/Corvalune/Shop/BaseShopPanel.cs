using Corvalune.Engine.Core;

namespace Corvalune.Shop;

/// <summary>
/// The common part of the coin and life shops. For now only what the advertisement rewards
/// need: the built panels and <see cref="getPanel"/>; building from the catalogue comes with the shop.
/// </summary>
public class BaseShopPanel : Component
{
    /// <summary>The built panels, in catalogue order; empty until the shop is built.</summary>
    public List<SceneObject> panelList = new();

    /// <summary>The first built panel with that name; null when there is none.</summary>
    public SceneObject? getPanel(string panelName)
    {
        foreach (var panel in panelList)
        {
            if (panel.isAlive && panel.name == panelName)
            {
                return panel;
            }
        }
        return null;
    }
}
