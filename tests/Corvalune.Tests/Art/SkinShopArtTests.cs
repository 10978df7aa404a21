/*
 * Registers the UI art in a fresh world and holds the built-in skin shop catalogue against it:
 * each item must have a sprite, and the tile and tab button prefabs must contain the children
 * looked up by path.
 */
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Shop.Data;

namespace Corvalune.Tests.Art;

public class SkinShopArtTests
{
    [Fact]
    public void Every_item_of_the_built_in_catalogue_has_a_picture_and_the_tile_has_every_named_layer()
    {
        var world = new World();
        world.MakeCurrent();
        UiArt.Register(world);
        // Gathered over all tabs before the assertion, so one failure lists each missing path.
        var missing = new List<string>();
        foreach (var tab in SkinShopCatalog.Default.Tabs)
        {
            // Any other tab id falls to the road icon folder, so a new kind of tab needs an arm of
            // its own here unless its pictures lie there.
            string folder = tab.Id switch
            {
                "player" => AssetPaths.Shop.SkinIconFolder,
                "object" => AssetPaths.Shop.ItemIconFolder,
                "tail" => AssetPaths.Shop.TailIconFolder,
                _ => AssetPaths.Shop.RoadIconFolder,
            };
            missing.AddRange(tab.Items.Select(i => folder + i.Image).Where(p => world.assets.Load<Sprite>(p) is null));
        }
        Assert.Empty(missing);

        var tile = world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Shop.SkinItem)!);
        string[] layers =
        {
            "ItemImage", "ActiveLayer", "ActiveLayer/Default", "ActiveLayer/Tick", "SelectedLayer", "InactiveLayer",
            "InactiveLayer/CoinLayer", "InactiveLayer/CoinLayer/Bottom/Coin/Text", "InactiveLayer/FreeAdsLayer",
            "InactiveLayer/LockLayer", "InactiveLayer/LockLayer/Bottom/ProgressBar",
        };
        // Has to pass first: the check after it uses the result of Find without a null test.
        Assert.DoesNotContain(layers, l => tile.transform.Find(l) is null);
        // Only the unowned layer starts shown, so a tile of an unknown kind is not free.
        Assert.Equal(["InactiveLayer"], layers.Where(l => l.Split('/').Length <= 2 && l != "ItemImage" && l != "InactiveLayer/CoinLayer/Bottom/Coin/Text" && tile.transform.Find(l)!.gameObject.activeSelf));
        Assert.NotNull(world.Instantiate(world.assets.Load<Prefab>(AssetPaths.Shop.TabButton)!).transform.Find("Text"));
    }
}
