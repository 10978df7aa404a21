/*
 * Gives the shop tests short extension methods to open the skin shop, reach its tiles and read
 * their state from which child layers are active. OpenSkinShop has to come first, since the tiles
 * do not exist until the panel has been opened.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Shop;
using Corvalune.Tests.Session;
using Corvalune.Tests.Ui;

namespace Corvalune.Tests.Shop;

// The main scene's skin shop, opened from the lobby as a player would, and its tiles' layers.
internal static class SkinShopDriver
{
    /// <summary>
    /// These indexes follow the tab order of the skin catalogue.
    /// </summary>
    public const int PlayerTab = 0;
    public const int ObjectTab = 1;
    public const int TailTab = 2;
    public const int RoadTab = 3;

    public static SkinShopPanel Shop(this MainSceneRig rig) => rig.ui.skinShopPanel!.GetComponent<SkinShopPanel>()!;

    public static SkinShopPanel OpenSkinShop(this MainSceneRig rig)
    {
        rig.ReachLobbyScreen();
        rig.Click(rig.ui.skinButton!);
        rig.Step();
        return rig.Shop();
    }

    public static SceneObject Tile(this SkinShopPanel shop, int tab, int index) => shop.skinItemList[tab][index];

    /// <summary>
    /// Reads the layer's own active flag, so a child can count as shown while its parent is hidden.
    /// </summary>
    public static bool Shown(this SceneObject tile, string layer) => tile.transform.Find(layer)!.gameObject.activeSelf;

    /// <summary>
    /// Both layers are checked, so a tile with neither or both of them active does not count as
    /// owned.
    /// </summary>
    public static bool Owned(this SceneObject tile) => !tile.Shown("InactiveLayer") && tile.Shown("ActiveLayer");

    public static bool Selected(this SceneObject tile) => tile.Shown("SelectedLayer");

    public static T Part<T>(this SceneObject tile, string path)
        where T : Component => tile.transform.Find(path)!.gameObject.GetComponent<T>()!;

    /// <summary>
    /// Calls the panel's click handler directly, without the tile's button, then steps the rig
    /// once.
    /// </summary>
    public static void Tap(this MainSceneRig rig, SkinShopPanel shop, int tab, int index)
    {
        shop.skinItemOnClick(tab, index);
        rig.Step();
    }

    public static int[] SelectedTiles(this SkinShopPanel shop, int tab)
        => Enumerable.Range(0, shop.skinItemList[tab].Count).Where(i => shop.Tile(tab, i).Selected()).ToArray();

    public static string Alert(this MainSceneRig rig) => rig.ui.isAlertShown ? rig.ui.alertText!.text : "";

    public static UiButton Button(this SceneObject o) => o.GetComponent<UiButton>()!;
}
