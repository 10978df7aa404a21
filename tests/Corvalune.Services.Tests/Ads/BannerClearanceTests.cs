/*
 * Boots the game with local advertising and checks that the banner strip hides no shop tile at the
 * end of a list. Boot feeds the sample remote configuration to the game, steps frames until the
 * lobby and the banner are both there, and returns the strip's rectangle. The tests then open a
 * shop through its button, scroll it with ScrollToEnd and compare bottom edges with the strip's
 * top. Screen y grows upwards, so clear of the strip means a bottom at or above strip.max.Y.
 * UIManager.instance is read only after Boot, which brings the game up.
 */
using System.Text.Json.Nodes;
using Corvalune.Ads;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Services.Ads;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Shop.Data;
using Corvalune.Ui;

namespace Corvalune.Services.Tests.Ads;

/// <summary>
/// The game on the sample advertising document with the local network's banner strip at the
/// foot of the screen: a shop list scrolled to its end shows its last row above the strip.
/// </summary>
public sealed class BannerClearanceTests : IDisposable
{
    private readonly World world = new(9);
    private readonly LocalAdvertisingSdk sdk;

    public BannerClearanceTests()
    {
        sdk = new LocalAdvertisingSdk(world, new LocalAdvertisingOptions { LoadDelay = TimeSpan.FromMilliseconds(20), BannerRefresh = TimeSpan.Zero });
    }

    public void Dispose() => sdk.Dispose();

    [Fact]
    public void Every_skin_tab_scrolled_to_its_end_shows_its_last_row_above_the_banner()
    {
        var strip = Boot(null);
        var ui = UIManager.instance!;
        ui.skinButton!.onClick.Invoke();
        Step(30);
        var shop = ui.skinShopPanel!.GetComponent<SkinShopPanel>()!;
        for (int tab = 0; tab < shop.panelList.Count; tab++)
        {
            shop.tabButtonOnClick(tab);
            ScrollToEnd(shop.scrollView!);
            var tiles = shop.skinItemList[tab];
            // Integer division finds the index where the last row starts. With three tiles a row,
            // 10 tiles give 9 / 3 × 3 = 9, a last row of one, and 9 tiles give 8 / 3 × 3 = 6, a
            // full row.
            foreach (var tile in tiles.Skip((tiles.Count - 1) / SkinShopPanel.TilesPerRow * SkinShopPanel.TilesPerRow))
            {
                float bottom = tile.GetComponent<RectTransform>()!.GetScreenRect().min.Y;
                Assert.True(bottom >= strip.max.Y, $"tab {tab}: a last-row tile reaches down to {bottom}, the banner up to {strip.max.Y}");
            }
        }
    }

    [Fact]
    public void A_coin_shop_long_enough_to_scroll_shows_its_last_row_above_the_banner()
    {
        // The built-in panels three times over: far taller than the screen.
        var catalogue = JsonNode.Parse(FullShopCatalog.DefaultJson)!.AsObject();
        var panels = catalogue["data"]!.AsArray();
        // ToList takes a snapshot, since adding to the array while walking it would throw. Each
        // copy has to be a DeepClone because a JSON node can have only one parent.
        foreach (var panel in panels.ToList())
        {
            panels.Add(panel!.DeepClone());
            panels.Add(panel.DeepClone());
        }
        var strip = Boot(catalogue.ToJsonString());
        var ui = UIManager.instance!;
        ui.shopButton!.onClick.Invoke();
        Step(30);
        var shop = ui.fullShopPanel!.GetComponent<BaseShopPanel>()!;
        // Makes sure the game accepted the copies; if it dropped some, the list might be too short
        // to scroll and the check below would prove little.
        Assert.Equal(panels.Count, shop.panelList.Count);
        ScrollToEnd(ui.fullShopPanel.GetComponentInChildren<UiScrollView>()!);
        float bottom = shop.panelList[^1].GetComponent<RectTransform>()!.GetScreenRect().min.Y;
        Assert.True(bottom >= strip.max.Y, $"the last panel reaches down to {bottom}, the banner up to {strip.max.Y}");
    }

    // Boots to the lobby with the banner on; returns the strip's screen rectangle.
    private Rect Boot(string? fullShop)
    {
        var document = JsonNode.Parse(File.ReadAllText(SamplePath()))!.AsObject();
        if (fullShop is not null)
        {
            // The catalogue goes in as a string that holds JSON, not as a nested object. With
            // null, the document stays as the sample has it.
            document[FullShopCatalog.KEY] = fullShop;
        }
        var remote = new InMemoryRemoteConfig();
        remote.SetRemoteDocument(document.ToJsonString());
        GameApp.Configure(world, TestServices.Create(new InMemoryKeyValueStore(), remote, ads: sdk));
        HouseBanner? strip = null;
        // Waits for two things that can come in either order, the lobby and a loaded banner. The
        // limit is 3600 frames, one minute of game time, after which the assertions below say
        // which was missing.
        for (int frame = 0; frame < 60 * 60 && !(GameManager.instance is { isStartGameReady: true } && strip is not null); frame++)
        {
            strip = (AdvertisingManager.bannerView as LocalBannerView)?.Strip;
            Step(1);
        }
        Assert.NotNull(strip);
        Assert.True(GameManager.instance!.isStartGameReady, "the lobby was not reached");
        // Two more seconds of game time let the layout settle before the strip is measured.
        Step(120);
        return strip.Button.GetComponent<RectTransform>()!.GetScreenRect();
    }

    /// <summary>
    /// The first frames let the layout give the content its size, without which the end position
    /// would be wrong. Stopping the movement keeps leftover speed from carrying the list away, and
    /// the last check shows it stayed at the end.
    /// </summary>
    private void ScrollToEnd(UiScrollView scroll)
    {
        Step(2);
        scroll.verticalNormalizedPosition = 0;
        scroll.StopMovement();
        Step(2);
        Assert.True(scroll.verticalNormalizedPosition < 0.01f, $"not at the end: {scroll.verticalNormalizedPosition}");
    }

    // As the headless host does: work on other threads finishes in real time before frames go on.
    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            var held = DateTime.UtcNow;
            // Sleeps only while outside work is pending and nothing is queued for the main thread;
            // once something is queued, the frame must go on to handle it. The limit of 10 seconds
            // a frame keeps a stuck load from hanging the test.
            while (world.pendingExternalWork > 0 && world.mainThread.Count == 0 && DateTime.UtcNow - held < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(1);
            }
            world.input.BeginFrame();
            world.Step(1f / 60f);
        }
    }

    private static string SamplePath()
    {
        // Climbs from the test's output folder towards the root and takes the first match, so the
        // depth of the build folder doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "samples", "remote-config-ads.json");
            if (File.Exists(path))
            {
                return path;
            }
        }
        throw new FileNotFoundException("samples/remote-config-ads.json not found above the test folder");
    }
}
