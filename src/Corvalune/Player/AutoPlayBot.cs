using System.Numerics;
using System.Runtime.CompilerServices;
using Corvalune.Analytics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Player;

/// <summary>
/// A player for <c>--autoplay</c>: the host calls <see cref="PrepareFrame"/> before every
/// frame, and the bot fills that frame's input with a finger (the mouse) dragging sideways.
/// It reads the rows ahead by their objects' names and tags, aims for its colour and coins,
/// keeps clear of walls and other colours, misses now and then (drawn from the world's
/// seeded generator), and presses the overlay's buttons where they are on screen: start,
/// revive with a life when it has one, retry otherwise.
/// </summary>
public sealed class AutoPlayBot
{
    /// <summary>Where the finger rests, in screen pixels from the bottom: low on the screen, clear of the HUD.</summary>
    public const float FingerHeight = 520f;

    /// <summary>How fast the bot moves the avatar sideways at most, units per second.</summary>
    public const float MaxLateralSpeed = 14f;

    /// <summary>How far ahead the bot reads the road.</summary>
    public const float LookAhead = 150f;

    /// <summary>Share of rows whose colour the bot overlooks (it keeps clear of danger in them).</summary>
    public const float DistractedChance = 0.05f;

    /// <summary>Share of rows near which the bot's finger stalls for a moment.</summary>
    public const float SlipChance = 0.01f;

    private const float Step = 0.2f;
    private const float LobbyWait = 1f;
    private const float GameOverWait = 0.8f;
    private const float StuckWait = 8f;
    private const int MaxRowsPlanned = 6;

    private static readonly ConditionalWeakTable<World, AutoPlayBot> Bots = new();

    private readonly World world;
    private readonly Dictionary<SceneObject, Mood> moods = new(ReferenceEqualityComparer.Instance);
    private readonly List<Row> rows = new();
    private readonly float[] positions;
    private readonly float[,,] plan;
    private GameManager? session;
    private bool fingerDown;
    private float fingerX;
    private float lobbyTime;
    private float deadTime;
    private float stallTime;
    private bool startPressed;
    private bool gameOverHandled;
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
            lobbyTime = deadTime = stallTime = 0;
            startPressed = gameOverHandled = false;
            fingerDown = false;
            clicking = null;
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
            Steer(gm, player, dt);
            return;
        }
        Release();
        if (world.time.timeScale <= 0)
        {
            return;
        }
        deadTime += dt;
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
        retries++;
        if (gameOver && IsOnScreen(ui!.retryButton))
        {
            Click(ui.retryButton!);
            return;
        }
        // No game-over screen came up: start over the way the retry button does.
        InAppEventManager.Log("gameplay_die_tap_to_continue");
        GameManager.IS_RETRY = true;
        world.time.timeScale = 1;
        world.scenes.LoadScene(MainScene.NAME);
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
        var rect = clicking.GetComponent<RectTransform>();
        var at = rect != null && !clicking.isDestroyed ? rect.GetScreenRect().center : new Vector2(input.mousePosition.X, input.mousePosition.Y);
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

    private void Steer(GameManager gm, PlayerController player, float dt)
    {
        var input = world.input;
        float centre = input.screenWidth * 0.5f;
        if (!fingerDown)
        {
            fingerDown = true;
            fingerX = centre;
            input.SetMousePosition(new Vector2(fingerX, FingerHeight));
            input.SetMouseButton(0, true);
            return;
        }
        float x = player.transform.localPosition.X;
        targetX = Plan(gm, player, x);
        float px = 0;
        stallTime -= dt;
        if (!gm.isFreezing && player.movingSpeed > 0 && stallTime <= 0)
        {
            float limit = MaxLateralSpeed * dt / player.movingSpeed;
            px = Math.Clamp((targetX - x) / player.movingSpeed, -limit, limit);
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
        input.SetMousePosition(new Vector2(fingerX, FingerHeight));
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

    /// <summary>The best place across the road for the next row, looking several rows ahead.</summary>
    private float Plan(GameManager gm, PlayerController player, float x)
    {
        float forward = player.pathFollower?.speed ?? 0;
        var container = player.transform.parent;
        var itemPath = gm.itemManager != null ? gm.itemManager.itemPath : null;
        if (forward <= 0 || container == null || itemPath == null)
        {
            return x;
        }
        GatherRows(container, itemPath.transform, forward);
        if (rows.Count == 0)
        {
            return x * 0.98f;
        }
        int colour = ColourOf(player.skin?.name);
        float half = 0.45f;
        var box = player.GetComponent<BoxCollider>();
        if (box != null)
        {
            half = MathF.Abs(box.size.X * player.transform.lossyScale.X) * 0.5f;
        }

        // Best value from row k on, standing at position p with colour c on arrival.
        int n = positions.Length;
        int k0 = rows.Count;
        var best = plan;
        for (int k = k0 - 1; k >= 0; k--)
        {
            float reach = k + 1 < k0 ? MaxLateralSpeed * 0.8f * (rows[k + 1].ahead - rows[k].ahead) / forward : float.MaxValue;
            for (int p = 0; p < n; p++)
            {
                for (int c = 0; c < 5; c++)
                {
                    float gain = Gain(rows[k], positions[p], c, half, out int after);
                    float future = 0;
                    if (k + 1 < k0)
                    {
                        future = float.MinValue;
                        for (int q = 0; q < n; q++)
                        {
                            float move = MathF.Abs(positions[q] - positions[p]);
                            if (move > reach)
                            {
                                continue;
                            }
                            float v = best[k + 1, q, after] - (0.02f * move);
                            if (v > future)
                            {
                                future = v;
                            }
                        }
                    }
                    best[k, p, c] = gain + future - (0.01f * MathF.Abs(positions[p]));
                }
            }
        }
        float firstReach = MaxLateralSpeed * 0.8f * MathF.Max(rows[0].ahead - 0.5f, 0) / forward;
        float choice = x;
        float top = float.MinValue;
        for (int p = 0; p < n; p++)
        {
            float move = MathF.Abs(positions[p] - x);
            if (move > firstReach + Step)
            {
                continue;
            }
            float v = best[0, p, colour] - (0.02f * move);
            if (v > top)
            {
                top = v;
                choice = positions[p];
            }
        }
        return choice;
    }

    // What standing at x gives in a row, and the colour after it.
    private static float Gain(Row row, float x, int colour, float half, out int after)
    {
        after = colour;
        float gain = 0;
        foreach (var t in row.things)
        {
            bool hazard = t.kind == Kind.Block || (t.kind == Kind.Item && t.colour != colour);
            float reach = hazard ? half + 0.12f : half - 0.05f;
            if (x + reach < t.min || x - reach > t.max)
            {
                continue;
            }
            switch (t.kind)
            {
                case Kind.Block:
                    gain -= 1000;
                    break;
                case Kind.Item:
                    gain += t.colour == colour && !row.distracted ? 10 : colour == 0 ? -30 : t.colour == colour ? 0 : -1000;
                    break;
                case Kind.Coin:
                    gain += row.distracted ? 0 : 4;
                    break;
                case Kind.Switch:
                    after = t.colour;
                    break;
            }
        }
        return gain;
    }

    private void GatherRows(Transform container, Transform itemPath, float forward)
    {
        rows.Clear();
        if (moods.Count > 400)
        {
            foreach (var dead in moods.Keys.Where(o => o.isDestroyed).ToList())
            {
                moods.Remove(dead);
            }
        }
        var toContainer = container.worldToLocalMatrix;
        for (int i = 0; i < itemPath.childCount; i++)
        {
            var rowT = itemPath.GetChild(i);
            var rowObj = rowT.gameObject;
            if (!rowObj.activeInHierarchy || !rowObj.name.StartsWith("Level", StringComparison.Ordinal))
            {
                continue;
            }
            float ahead = Vector3.Transform(rowT.position, toContainer).Z;
            if (ahead < -0.6f || ahead > LookAhead)
            {
                continue;
            }
            if (!moods.TryGetValue(rowObj, out var mood))
            {
                var random = world.random;
                mood = new Mood(random.value < DistractedChance, random.value < SlipChance);
                moods[rowObj] = mood;
            }
            if (mood.slip && ahead < 30f)
            {
                moods[rowObj] = mood with { slip = false };
                stallTime = 0.35f;
            }
            rows.Add(Read(rowT, ahead, forward, mood.distracted));
        }
        rows.Sort(static (a, b) => a.ahead.CompareTo(b.ahead));
        if (rows.Count > MaxRowsPlanned)
        {
            rows.RemoveRange(MaxRowsPlanned, rows.Count - MaxRowsPlanned);
        }
    }

    private static Row Read(Transform rowT, float ahead, float forward, bool distracted)
    {
        var row = new Row(ahead, distracted);
        var right = rowT.right;
        var up = rowT.up;
        var origin = rowT.position;
        float arrival = ahead / forward;
        foreach (var box in rowT.gameObject.GetComponentsInChildren<BoxCollider>())
        {
            if (!box.enabled)
            {
                continue;
            }
            var obj = box.gameObject;
            var kind = KindOf(obj, out int colour);
            if (kind == Kind.None)
            {
                continue;
            }
            var wb = box.GetWorldBox();
            float relY = Vector3.Dot(wb.center - origin, up);
            if (MathF.Abs(relY - 0.6f) > wb.ProjectRadius(up) + 0.45f)
            {
                continue;
            }
            float centre = Vector3.Dot(wb.center - origin, right) + Drift(obj.transform, rowT, arrival);
            float radius = wb.ProjectRadius(right);
            row.things.Add(new Thing(kind, colour, centre - radius, centre + radius));
        }
        return row;
    }

    private static Kind KindOf(SceneObject obj, out int colour)
    {
        colour = 0;
        switch (obj.tag)
        {
            case "Item":
                colour = ColourOf(obj.name);
                return Kind.Item;
            case "Coin":
            case "BridgeCell":
                return Kind.Coin;
            case "Block":
                return Kind.Block;
            case "Switch":
                colour = ColourOf(obj.name);
                return Kind.Switch;
            default:
                return Kind.None;
        }
    }

    /// <summary>The colour index at the end of "Item-3" or "Switch-3"; 0 for "?" or anything else.</summary>
    private static int ColourOf(string? name)
    {
        if (name == null)
        {
            return 0;
        }
        int dash = name.LastIndexOf('-');
        return dash >= 0 && int.TryParse(name.AsSpan(dash + 1), out int c) && c >= 1 && c <= 4 ? c : 0;
    }

    // How far a sliding object will have moved across its row by the time the avatar gets there.
    private static float Drift(Transform t, Transform rowT, float arrival)
    {
        for (var at = t; at != null && !ReferenceEquals(at, rowT); at = at.parent)
        {
            var mover = at.GetComponent<MoveableItem>();
            if (mover == null)
            {
                continue;
            }
            float min = mover.didStart ? mover.posXRange.min : -mover.movingWidth / 2;
            float max = mover.didStart ? mover.posXRange.max : mover.movingWidth / 2;
            float x = at.localPosition.X;
            float width = max - min;
            if (width <= 0)
            {
                return 0;
            }
            // Unfold the bounce onto a loop twice the band long, travelled forwards: the first
            // half moves right, the second left.
            float period = 2 * width;
            float start = mover.direction >= 0 ? x - min : period - (x - min);
            float travel = start + (mover.speed * arrival);
            float u = travel - (MathF.Floor(travel / period) * period);
            float predicted = min + (u <= width ? u : period - u);
            return predicted - x;
        }
        return 0;
    }

    private enum Kind
    {
        None,
        Item,
        Coin,
        Block,
        Switch,
    }

    private readonly record struct Mood(bool distracted, bool slip);

    private readonly record struct Thing(Kind kind, int colour, float min, float max);

    private sealed class Row
    {
        public Row(float ahead, bool distracted)
        {
            this.ahead = ahead;
            this.distracted = distracted;
        }

        public float ahead { get; }

        public bool distracted { get; }

        public List<Thing> things { get; } = new();
    }
}
