using System.Numerics;

namespace Corvalune.Shop;

/// <summary>
/// The coin and life shop the top bar's counters open, with the counter's panel brought to
/// the top. The name asked for before the first start is applied once the panels are built.
/// </summary>
public sealed class TopShopPanel : BaseShopPanel
{
    /// <summary>The panel to show first; "" keeps the catalogue's order.</summary>
    public string firstPanelName = "";

    public override void Start()
    {
        base.Start();
        if (firstPanelName != "")
        {
            setFirstPanel(firstPanelName);
        }
    }

    /// <summary>Records the panel to show first and, when the panels are built, moves it to the top.</summary>
    public void setFirstPanel(string panelName)
    {
        firstPanelName = panelName;
        var panel = getPanel(panelName);
        if (panel == null)
        {
            return;
        }
        panel.transform.SetAsFirstSibling();
        // The panel that was asked for is the one the player sees, whatever was scrolled before.
        if (scrollViewContent != null)
        {
            scrollViewContent.anchoredPosition = new Vector2(scrollViewContent.anchoredPosition.X, 0f);
        }
    }
}
