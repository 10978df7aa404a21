using Corvalune.Content;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Shop.Data;
using Corvalune.Ui;

namespace Corvalune.Autoplay;

/// <summary>What the bot did without a button.</summary>
public enum BotShortcut : byte
{
    /// <summary>No shortcut.</summary>
    None,
    /// <summary>Started the run over, as the retry button does.</summary>
    Retry,
    /// <summary>Went back to the lobby, as the home button does.</summary>
    Home,
}

/// <summary>
/// What the bot does off the road, through the overlay's buttons where they are on screen:
/// in the lobby it buys a life for coins when it has none, now and then watches the shop's
/// coin advertisement, and presses start; after a death it revives with a life when it has
/// one, or by advertisement, and otherwise retries (or goes home, to buy a life in the shop).
/// </summary>
public sealed partial class BotErrands
{
    private const float LobbyWait = 1f;
    private const float GameOverWait = 0.8f;
    private const float StuckWait = 8f;

    private readonly World world;
    private readonly BotFinger finger;
    private readonly AutoplaySettings settings;
    private float lobbyTime;
    private float deadTime;
    private bool startPressed;
    private bool gameOverHandled;
    private bool shopped;

    internal BotErrands(World world, BotFinger finger, AutoplaySettings settings)
    {
        this.world = world;
        this.finger = finger;
        this.settings = settings;
    }

    /// <summary>Runs started by pressing start.</summary>
    public int runsStarted { get; private set; }

    /// <summary>Revives bought with a life.</summary>
    public int revives { get; private set; }

    /// <summary>Retries after a run ended.</summary>
    public int retries { get; private set; }

    /// <summary>Lives bought with coins in the shop.</summary>
    public int livesBought { get; private set; }

    /// <summary>Coins asked for a life in the shop's catalogue; 0 when the shop sells none for coins.</summary>
    public static int LifePrice() => ShopRow("life", "coin")?.row.PriceValue ?? 0;

    /// <summary>A fresh main scene: every errand starts over.</summary>
    internal void Reset()
    {
        lobbyTime = deadTime = 0;
        startPressed = gameOverHandled = shopped = false;
        ResetAds();
    }

    /// <summary>A frame in the lobby, before a run has started.</summary>
    internal void Lobby(GameManager gm, UIManager? ui, float dt)
    {
        bool covered = ui == null || (ui.launchScreen != null && ui.launchScreen.activeSelf);
        lobbyTime = gm.isStartGameReady && !covered ? lobbyTime + dt : 0;
        if (ui != null && ShopErrand(ui, dt))
        {
            return;
        }
        if (lobbyTime >= LobbyWait / 2 && !shopped && ui != null)
        {
            shopped = true;
            if (BuyLifeIfAffordable(gm, ui))
            {
                return;
            }
        }
        if (lobbyTime >= LobbyWait / 2 && ui != null && LobbyCoinAd(ui))
        {
            return;
        }
        if (lobbyTime >= LobbyWait && !startPressed && ui != null && IsOnScreen(ui.startButton))
        {
            startPressed = true;
            runsStarted++;
            finger.Click(ui.startButton!);
        }
    }

    /// <summary>A frame of play: whatever follows the next death starts afresh.</summary>
    internal void Playing()
    {
        deadTime = 0;
        gameOverHandled = false;
        adReviveAsked = false;
    }

    /// <summary>A running frame after the avatar has stopped: the game-over screen's choices.</summary>
    internal void AfterDeath(GameManager gm, UIManager? ui, float dt)
    {
        deadTime += dt;
        if (adReviveAsked)
        {
            if (AdReviveFailed(dt))
            {
                EndRun(gm, ui is { isGameOverShown: true } ? ui : null);
            }
            return;
        }
        bool gameOver = ui != null && ui.isGameOverShown;
        if (gameOverHandled || !((gameOver && deadTime >= GameOverWait) || deadTime >= StuckWait))
        {
            return;
        }
        gameOverHandled = true;
        if (gameOver && ui!.isRevivePanelShown && !gm.didRevive && gm.numLife >= 1 && IsOnScreen(ui.reviveLifeButton))
        {
            revives++;
            finger.Click(ui.reviveLifeButton!);
            return;
        }
        if (gameOver && ui!.isRevivePanelShown && !gm.didRevive && TryReviveWithAd(gm, ui))
        {
            return;
        }
        EndRun(gm, gameOver ? ui : null);
    }

    // The first row of the catalogue that gives the item paid in that way (a life for coins
    // only when its price and quantity can be paid and granted).
    private static (string panel, ShopRowData row)? ShopRow(string item, string type)
    {
        var catalog = Catalog(RemoteConfig.GetValue(FullShopCatalog.KEY).StringValue);
        foreach (var panel in catalog.Panels)
        {
            foreach (var row in panel.Rows)
            {
                if (row.Item == item && row.Type == type && (type != "coin" || (row.PriceValue is > 0 && row.NumValue is > 0)))
                {
                    return (panel.Name, row);
                }
            }
        }
        return null;
    }

    // Read once for each text the remote configuration gives: the bot asks in every lobby and at every game over.
    private static ParsedCatalog? parsedCatalog;

    private static FullShopCatalog Catalog(string text)
    {
        var last = Volatile.Read(ref parsedCatalog);
        if (last is not null && string.Equals(last.text, text, StringComparison.Ordinal))
        {
            return last.catalog;
        }
        var catalog = FullShopCatalog.Parse(text);
        Volatile.Write(ref parsedCatalog, new ParsedCatalog(text, catalog));
        return catalog;
    }

    private sealed record ParsedCatalog(string text, FullShopCatalog catalog);

    // With no life left but coins to spare, a run's end goes home, where the shop sells one.
    private void EndRun(GameManager gm, UIManager? gameOverScreen)
    {
        int price = LifePrice();
        if (gm.numLife == 0 && price > 0 && gm.coin >= price)
        {
            if (IsOnScreen(gameOverScreen?.homeButton))
            {
                finger.Click(gameOverScreen!.homeButton!);
                return;
            }
            TakeShortcut(world, BotShortcut.Home);
            return;
        }
        retries++;
        if (IsOnScreen(gameOverScreen?.retryButton))
        {
            finger.Click(gameOverScreen!.retryButton!);
            return;
        }
        Retry();
    }

    private static bool IsOnScreen(UiButton? button) => button != null && button.isActiveAndEnabled;

    // With no life left, the life counter opens the top shop on its life panel, where the
    // row that sells a life for coins is pressed.
    private bool BuyLifeIfAffordable(GameManager gm, UIManager ui)
    {
        var row = ShopRow("life", "coin");
        if (gm.numLife != 0 || row == null || gm.coin < row.Value.row.PriceValue
            || ui.topShop is not { } shop || !IsOnScreen(ui.lifePanel) || ui.buyLifePlus is not { activeSelf: true })
        {
            return false;
        }
        StartShopErrand(ui.lifePanel!, shop, row.Value.panel, row.Value.row.Id, forAd: false);
        return true;
    }

    // No game-over screen came up: start over the way the retry button does.
    private void Retry() => TakeShortcut(world, BotShortcut.Retry);

    /// <summary>
    /// Sets what hears, in <paramref name="world"/>, of the bot acting on the game without a button
    /// (no screen came up to press); a recording keeps these beside the input. Null stops it.
    /// </summary>
    public static void OnShortcut(World world, Action<BotShortcut>? listener)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Local<ShortcutListener>().listener = listener;
    }

    /// <summary>Does what the retry or home button would, without the button; a replay calls it where the recording's bot did.</summary>
    public static void TakeShortcut(World world, BotShortcut shortcut)
    {
        bool retry = shortcut == BotShortcut.Retry;
        InAppEventManager.Log(retry ? "gameplay_die_tap_to_continue" : "gameplay_lobby");
        GameManager.IS_RETRY = retry;
        world.time.timeScale = 1;
        world.scenes.LoadScene(AssetPaths.Scenes.Main);
        world.Local<ShortcutListener>().listener?.Invoke(shortcut);
    }
}

// One listener a world: who hears of the bot's moves past the buttons.
internal sealed class ShortcutListener
{
    public Action<BotShortcut>? listener;
}
