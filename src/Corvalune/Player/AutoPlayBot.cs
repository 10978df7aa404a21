using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Shop.Data;
using Corvalune.Ui;

namespace Corvalune.Player;

/// <summary>
/// A player for <c>--autoplay</c>: the host calls <see cref="PrepareFrame"/> before every
/// frame, and the bot fills that frame's input with a finger (the mouse) dragging sideways.
/// It reads the rows ahead by their objects' names and tags, aims for its colour and coins,
/// keeps clear of walls and other colours, misses now and then (drawn from the world's
/// seeded generator), and presses the overlay's buttons where they are on screen: start,
/// revive with a life when it has one, retry otherwise (or home, to buy a life for coins in the shop).
/// </summary>
public sealed partial class AutoPlayBot
{
    /// <summary>Where the finger rests, in reference pixels (of 1920) from the bottom: low on the screen, clear of the HUD.</summary>
    public const float FingerHeight = 520f;

    /// <summary>How fast the bot moves the avatar sideways at most, units per second.</summary>
    public const float MaxLateralSpeed = 14f;

    /// <summary>How far ahead the bot reads the road.</summary>
    public const float LookAhead = 150f;

    /// <summary>Share of rows whose colour the bot overlooks (it keeps clear of danger in them).</summary>
    public const float DistractedChance = 0.05f;

    /// <summary>Share of rows near which the bot's finger stalls for a moment.</summary>
    public const float SlipChance = 0.01f;

    /// <summary>Share of rows whose walls and wrong colours the bot fails to see.</summary>
    public const float BlindChance = 0.02f;

    private const float Step = 0.2f;
    private const float LobbyWait = 1f;
    private const float GameOverWait = 0.8f;
    private const float StuckWait = 8f;
    private const int MaxRowsPlanned = 6;

    private static readonly ConditionalWeakTable<World, AutoPlayBot> Bots = new();

    private readonly World world;
    private readonly Dictionary<SceneObject, Mood> moods = new(ReferenceEqualityComparer.Instance);
    private readonly List<Row> rows = new();
    private readonly List<Row> spareRows = new();
    private readonly List<Candidate> candidates = new();
    private readonly List<BoxCollider> boxes = new();
    private readonly Dictionary<SceneObject, List<Part>> rowParts = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Part>> spareParts = new();
    private readonly float[] positions;
    private readonly float[,,] plan;
    private readonly float[,,] gains;
    private readonly int[,,] afters;
    private readonly bool[,] needed = new bool[MaxRowsPlanned, 5];
    private readonly bool[,] lastNeeded = new bool[MaxRowsPlanned, 5];
    private readonly int[] reachKeys = new int[MaxRowsPlanned];
    private readonly float[] moves;
    private readonly float[] reachLimits;
    private bool planned;
    private int plannedRows;
    private readonly int[,] order;
    private readonly float[] sortKeys;
    private readonly int[] sortIndex;
    private GameManager? session;
    private bool fingerDown;
    private float fingerX;
    private float lobbyTime;
    private float deadTime;
    private float stallTime;
    private bool startPressed;
    private bool gameOverHandled;
    private bool shopped;
    private UiButton? clicking;
    private bool clickPressed;

    private AutoPlayBot(World world)
    {
        this.world = world;
        int n = (int)MathF.Round(6.8f / Step) + 1;
        positions = new float[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = -3.4f + (i * Step);
        }
        plan = new float[MaxRowsPlanned, n, 5];
        gains = new float[MaxRowsPlanned, n, 5];
        afters = new int[MaxRowsPlanned, n, 5];
        order = new int[5, n];
        sortKeys = new float[n];
        sortIndex = new int[n];
        var distinct = new SortedSet<float>();
        foreach (float a in positions)
        {
            foreach (float b in positions)
            {
                distinct.Add(MathF.Abs(a - b));
            }
        }
        moves = distinct.ToArray();
        // A reach standing for "the first count moves": the largest of them, or none at all.
        reachLimits = new float[moves.Length + 1];
        reachLimits[0] = -1f;
        for (int i = 0; i < moves.Length; i++)
        {
            reachLimits[i + 1] = moves[i];
        }
    }

    /// <summary>The bot of a world (one per world, made on first use).</summary>
    public static AutoPlayBot For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Bots.GetValue(world, static w => new AutoPlayBot(w));
    }

    /// <summary>Runs started by pressing start.</summary>
    public int runsStarted { get; private set; }

    /// <summary>Revives bought with a life.</summary>
    public int revives { get; private set; }

    /// <summary>Retries after a run ended.</summary>
    public int retries { get; private set; }

    /// <summary>Where the bot wants the avatar across the road, as last planned.</summary>
    public float targetX { get; private set; }

    /// <summary>Fills this frame's input. Call after the host has begun the frame's input and before the frame runs.</summary>
    public void PrepareFrame()
    {
        world.MakeCurrent();
        float dt = Math.Clamp(world.time.unscaledDeltaTime, 1f / 240f, 0.2f);
        var gm = world.scenes.activeScene is not null ? GameManager.instance : null;
        if (gm == null)
        {
            Release();
            return;
        }
        if (!ReferenceEquals(gm, session))
        {
            // A fresh main scene: a new run, new rows.
            session = gm;
            moods.Clear();
            ForgetRows();
            lobbyTime = deadTime = stallTime = 0;
            startPressed = gameOverHandled = shopped = false;
            clicking = null;
            ResetAds();
            Release();
        }
        var ui = UIManager.instance;
        if (ContinueClick())
        {
            return;
        }
        if (!gm.didStartGame)
        {
            Release();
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
                Click(ui.startButton!);
            }
            return;
        }
        var player = PlayerController.instance;
        if (gm.isPlaying && player != null)
        {
            deadTime = 0;
            gameOverHandled = false;
            adReviveAsked = false;
            Steer(gm, player, dt);
            return;
        }
        Release();
        if (world.time.timeScale <= 0)
        {
            return;
        }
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
            Click(ui.reviveLifeButton!);
            return;
        }
        if (gameOver && ui!.isRevivePanelShown && !gm.didRevive && TryReviveWithAd(gm, ui))
        {
            return;
        }
        EndRun(gm, gameOver ? ui : null);
    }

    /// <summary>Coins asked for a life in the shop's catalogue; 0 when the shop sells none for coins.</summary>
    public static int LifePrice() => ShopRow("life", "coin")?.row.PriceValue ?? 0;

    // The first row of the catalogue that gives the item paid in that way (a life for coins
    // only when its price and quantity can be paid and granted).
    private static (string panel, ShopRowData row)? ShopRow(string item, string type)
    {
        var catalog = FullShopCatalog.Parse(RemoteConfig.GetValue(FullShopCatalog.KEY).StringValue);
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

    /// <summary>Lives bought with coins in the shop.</summary>
    public int livesBought { get; private set; }

    // With no life left but coins to spare, a run's end goes home, where the shop sells one.
    private void EndRun(GameManager gm, UIManager? gameOverScreen)
    {
        int price = LifePrice();
        if (gm.numLife == 0 && price > 0 && gm.coin >= price)
        {
            if (IsOnScreen(gameOverScreen?.homeButton))
            {
                Click(gameOverScreen!.homeButton!);
                return;
            }
            InAppEventManager.Log("gameplay_lobby");
            GameManager.IS_RETRY = false;
            world.time.timeScale = 1;
            world.scenes.LoadScene(MainScene.NAME);
            return;
        }
        retries++;
        if (IsOnScreen(gameOverScreen?.retryButton))
        {
            Click(gameOverScreen!.retryButton!);
            return;
        }
        Retry();
    }

    private static bool IsOnScreen(UiButton? button) => button != null && button.isActiveAndEnabled;

    // A tap on a button: the finger goes down at its centre this frame and lifts there the next.
    private void Click(UiButton button)
    {
        fingerDown = false;
        clicking = button;
        clickPressed = false;
        ContinueClick();
    }

    private bool ContinueClick()
    {
        if (clicking == null)
        {
            return false;
        }
        var input = world.input;
        var rect = clicking.isDestroyed ? null : clicking.GetComponent<RectTransform>();
        var at = rect != null ? rect.GetScreenRect().center : new Vector2(input.mousePosition.X, input.mousePosition.Y);
        input.SetMousePosition(at);
        if (!clickPressed)
        {
            clickPressed = true;
            input.SetMouseButton(0, true);
            return true;
        }
        input.SetMouseButton(0, false);
        clicking = null;
        return true;
    }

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
    private void Retry()
    {
        InAppEventManager.Log("gameplay_die_tap_to_continue");
        GameManager.IS_RETRY = true;
        world.time.timeScale = 1;
        world.scenes.LoadScene(MainScene.NAME);
    }

    private void Steer(GameManager gm, PlayerController player, float dt)
    {
        var input = world.input;
        float centre = input.screenWidth * 0.5f;
        if (!fingerDown)
        {
            // A press must begin with the button down this frame, or the first sample jumps.
            if (input.GetMouseButton(0))
            {
                input.SetMouseButton(0, false);
                return;
            }
            fingerDown = true;
            fingerX = centre;
            input.SetMousePosition(new Vector2(fingerX, FingerHeight * (input.screenHeight / 1920f)));
            input.SetMouseButton(0, true);
            return;
        }
        float x = player.transform.localPosition.X;
        targetX = Plan(gm, player, x);
        float px = 0;
        stallTime -= dt;
        float gain = player.screenPixelGain;
        if (!gm.isFreezing && gain > 0 && stallTime <= 0)
        {
            float limit = MaxLateralSpeed * dt / gain;
            px = Math.Clamp((targetX - x) / gain, -limit, limit);
            if (MathF.Abs(targetX - x) < 0.02f)
            {
                px = 0;
            }
        }
        float next = fingerX + px;
        if (next < 40 || next > input.screenWidth - 40)
        {
            // Out of room on the glass: lift the finger and put it down in the middle again.
            Release();
            return;
        }
        fingerX = next;
        input.SetMousePosition(new Vector2(fingerX, FingerHeight * (input.screenHeight / 1920f)));
        input.SetMouseButton(0, true);
    }

    private void Release()
    {
        if (fingerDown || world.input.GetMouseButton(0))
        {
            world.input.SetMouseButton(0, false);
        }
        fingerDown = false;
    }
}
