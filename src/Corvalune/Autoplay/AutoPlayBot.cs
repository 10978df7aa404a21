using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Autoplay;

/// <summary>
/// A player for <c>--autoplay</c>: the host calls <see cref="PrepareFrame"/> before every
/// frame, and the bot fills that frame's input with a finger (the mouse). In a run it reads
/// the rows ahead into a <see cref="RoadSnapshot"/>, asks its <see cref="BotPlanner"/> where
/// to be and drags there, no faster than its settings allow; its misses are drawn from the
/// world's seeded generator. Off the road its <see cref="BotErrands"/> press the buttons.
/// </summary>
public sealed class AutoPlayBot
{
    private static readonly ConditionalWeakTable<World, AutoPlayBot> Bots = new();

    private readonly World world;
    private readonly AutoplaySettings playSettings;
    private readonly BotFinger finger;
    private readonly RoadReader reader;
    private readonly RoadSnapshot road = new();
    private BotPlanner? planner;
    private GameManager? session;
    private float stallTime;
    private readonly SeenPlans seen = new();
    private float aimError;
    private float aimHeld;

    private AutoPlayBot(World world, AutoplaySettings settings)
    {
        this.world = world;
        playSettings = settings;
        finger = new BotFinger(world);
        reader = new RoadReader(world, settings);
        errands = new BotErrands(world, finger, settings);
    }

    /// <summary>The bot of a world (one per world, made on first use, with the default settings).</summary>
    public static AutoPlayBot For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Bots.GetValue(world, static w => new AutoPlayBot(w, AutoplaySettings.Default));
    }

    /// <summary>The bot of a world, made with <paramref name="settings"/> when the world has none yet.</summary>
    public static AutoPlayBot For(World world, AutoplaySettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(settings);
        return Bots.GetValue(world, w => new AutoPlayBot(w, settings));
    }

    /// <summary>How this bot plays.</summary>
    public AutoplaySettings settings => playSettings;

    /// <summary>What the bot does off the road, and its counts.</summary>
    public BotErrands errands { get; }

    /// <summary>Runs started by pressing start.</summary>
    public int runsStarted => errands.runsStarted;

    /// <summary>Revives bought with a life.</summary>
    public int revives => errands.revives;

    /// <summary>Retries after a run ended.</summary>
    public int retries => errands.retries;

    /// <summary>Lives bought with coins in the shop.</summary>
    public int livesBought => errands.livesBought;

    /// <summary>Revives asked for by watching the revive advertisement.</summary>
    public int adRevivesAsked => errands.adRevivesAsked;

    /// <summary>Coin advertisements asked for in the lobby shop.</summary>
    public int coinAdsAsked => errands.coinAdsAsked;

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
            finger.Release();
            return;
        }
        if (!ReferenceEquals(gm, session))
        {
            // A fresh main scene: a new run, new rows.
            session = gm;
            reader.Forget();
            stallTime = 0;
            seen.Clear();
            aimError = 0;
            aimHeld = 0;
            errands.Reset();
            finger.CancelClick();
            finger.Release();
        }
        var ui = UIManager.instance;
        if (finger.ContinueClick())
        {
            return;
        }
        if (!gm.didStartGame)
        {
            finger.Release();
            errands.Lobby(gm, ui, dt);
            return;
        }
        var player = PlayerController.instance;
        if (gm.isPlaying && player != null)
        {
            errands.Playing();
            Steer(gm, player, dt);
            return;
        }
        finger.Release();
        if (world.time.timeScale <= 0)
        {
            return;
        }
        errands.AfterDeath(gm, ui, dt);
    }

    private void Steer(GameManager gm, PlayerController player, float dt)
    {
        if (!finger.Press())
        {
            return;
        }
        float x = player.transform.localPosition.X;
        targetX = Humanise(Plan(gm, player, x), dt);
        float px = 0;
        stallTime -= dt;
        float gain = player.screenPixelGain;
        if (!gm.isFreezing && gain > 0 && stallTime <= 0)
        {
            float limit = settings.maxLateralSpeed * dt / gain;
            px = Math.Clamp((targetX - x) / gain, -limit, limit);
            if (MathF.Abs(targetX - x) < 0.02f)
            {
                px = 0;
            }
        }
        finger.Drag(px);
    }

    // A human acts on what was seen a moment ago, and aims a little off. Both are off for the
    // default bot, which then draws nothing more from the generator than it always did.
    private float Humanise(float planned, float dt)
    {
        float x = planned;
        if (settings.reactionSeconds > 0)
        {
            double seenBy = world.time.unscaledTimeAsDouble - settings.reactionSeconds;
            seen.Enqueue((world.time.unscaledTimeAsDouble, planned));
            // The newest plan that is at least a reaction old (the oldest one at first).
            while (seen.Count > 1 && seen.Second.time <= seenBy)
            {
                seen.Dequeue();
            }
            x = seen.First.x;
        }
        if (settings.steeringNoise > 0)
        {
            aimHeld -= dt;
            if (aimHeld <= 0)
            {
                aimHeld = settings.noiseHoldSeconds;
                aimError = world.random.Range(-settings.steeringNoise, settings.steeringNoise);
            }
            x += aimError;
        }
        return x;
    }

    // The planner works across the avatar's own band, in the game's colours.
    private float Plan(GameManager gm, PlayerController player, float x)
    {
        if (!reader.Read(gm, player, road, out bool slipped))
        {
            return x;
        }
        if (slipped)
        {
            stallTime = settings.slipSeconds;
        }
        if (planner == null || planner.bandWidth != player.maxWidth)
        {
            planner = new BotPlanner(player.maxWidth, PlayerController.COLOUR_COUNT, settings);
        }
        return planner.Plan(road).targetX;
    }
}
