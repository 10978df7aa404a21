using System.Globalization;
using Corvalune.Autoplay;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Session;

namespace Corvalune.Design;

/// <summary>
/// Plays the runs of a playtest, each in a fresh headless world on in-memory services, with
/// no revives, advertisements or shops: a run ends at its first death, on clearing the last
/// road, or at the time cap.
/// </summary>
public static class PlaytestRunner
{
    /// <summary>One frame of a headless world.</summary>
    public const float Frame = 1f / 60f;

    private const int ScreenWidth = 1080;
    private const int ScreenHeight = 1920;

    private static readonly Lazy<bool> ParallelSafe = new(CheckParallelWorlds);

    /// <summary>True when worlds on several threads play as they do alone (checked once per process).</summary>
    public static bool parallelWorldsAgree => ParallelSafe.Value;

    /// <summary>
    /// Plays this slice's runs and returns them in run order. <paramref name="analyticsFor"/>
    /// gives a run's analytics (by run number); without it a run records none.
    /// </summary>
    /// <paramref name="observerFor"/> gives a run's frame observer (by run number), or null for none.
    public static IReadOnlyList<PlaytestRun> Play(PlaytestOptions options, Func<int, IAnalyticsService>? analyticsFor = null, Action<int>? progress = null, Func<int, IPlaytestFrameObserver?>? observerFor = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        int[] numbers = options.RunNumbers().ToArray();
        var results = new PlaytestRun[numbers.Length];
        int workers = Workers(options);
        int done = 0;
        Parallel.For(0, numbers.Length, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            results[i] = PlayOne(options, numbers[i], analyticsFor?.Invoke(numbers[i]), observerFor?.Invoke(numbers[i]));
            progress?.Invoke(Interlocked.Increment(ref done));
        });
        // Shared state shows only now and then, so a few runs are played again alone: when
        // one differs, the whole slice is played again on one worker.
        if (workers > 1 && analyticsFor is null && !SpotCheck(options, numbers, results))
        {
            sharedStateSeen = true;
            for (int i = 0; i < numbers.Length; i++)
            {
                results[i] = PlayOne(options, numbers[i], observer: observerFor?.Invoke(numbers[i]));
            }
        }
        return results;
    }

    /// <summary>True once a sweep in this process found worlds on several threads playing otherwise than alone.</summary>
    public static bool sharedStateSeen { get; private set; }

    private static bool SpotCheck(PlaytestOptions options, int[] numbers, PlaytestRun[] results)
    {
        int[] picks = [0, numbers.Length / 3, (2 * numbers.Length) / 3, numbers.Length - 1];
        return picks.Distinct().All(i => Same(PlayOne(options, numbers[i]), results[i]));
    }

    /// <summary>The worlds played at once: one per core (or as asked), one when worlds share state across threads.</summary>
    public static int Workers(PlaytestOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        int asked = Math.Max(1, options.workers ?? Environment.ProcessorCount);
        return asked > 1 && !parallelWorldsAgree ? 1 : asked;
    }

    /// <summary>Plays run <paramref name="run"/> of a playtest; <paramref name="observer"/> sees every frame.</summary>
    public static PlaytestRun PlayOne(PlaytestOptions options, int run, IAnalyticsService? analytics = null, IPlaytestFrameObserver? observer = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        int seed = run;
        var store = new InMemoryKeyValueStore();
        if (options.road is { } road)
        {
            store.SetInt("INIT_LEVEL", road);
        }
        IRemoteConfig remote = options.document is { } doc ? new DocumentRemoteConfig(doc) : new NoRemoteConfig();
        // No viewer: the bot plays what the world does, not what it would show.
        var world = new World(seed) { presentation = false };
        var services = new GameServices(store, remote, analytics ?? new NoAnalytics(), new NoAttribution(), new NoSocialSdk(), new NoAdvertisingSdk());
        GameApp.Configure(world, services);
        var bot = AutoPlayBot.For(world, PlaytestSkills.Settings(options.skill));
        observer?.Begin(world);

        var attempts = new List<PlaytestAttempt>();
        long frameCap = (long)Math.Ceiling(options.secondsCap * 60);
        int startRoad = 0;
        int onRoad = 0;
        int track = 0;
        int maxLevel = 10;
        string end = "time";
        GameManager? gm = null;
        for (long frame = 0; frame < frameCap; frame++)
        {
            world.input.BeginFrame();
            world.input.SetScreenSize(ScreenWidth, ScreenHeight);
            bot.PrepareFrame();
            observer?.BeforeStep(world, Frame);
            world.Step(Frame);
            observer?.AfterStep(world);
            gm ??= GameManager.instance;
            if (gm is null || !gm.didStartGame)
            {
                continue;
            }
            if (startRoad == 0)
            {
                startRoad = onRoad = gm.currRoad;
                maxLevel = gm.MAX_LEVEL;
                // The game counts finished roads from 1 whatever the first road: a run begun
                // further on counts from its own road, so its clears name the right road.
                gm.track = startRoad;
                track = gm.track;
            }
            if (gm.track != track)
            {
                track = gm.track;
                attempts.Add(new PlaytestAttempt(onRoad, cleared: true, row: null, cause: null, gm.score));
                if (onRoad >= maxLevel)
                {
                    end = "finished";
                    break;
                }
                onRoad++;
            }
            var player = PlayerController.instance;
            if (player?.killedBy is { } killer)
            {
                int row = store.GetInt(UserData.GAMEPLAY_CURR_ROW, 0);
                attempts.Add(new PlaytestAttempt(onRoad, cleared: false, row, Cause(killer), gm.score));
                end = "death";
                break;
            }
        }
        if (end == "time" && startRoad > 0)
        {
            attempts.Add(new PlaytestAttempt(onRoad, cleared: false, row: null, cause: null, gm?.score ?? 0));
        }
        observer?.Finish(world);
        var result = new PlaytestRun(run, seed, startRoad == 0 ? options.road ?? 1 : startRoad, attempts, gm?.score ?? 0, world.time.unscaledTimeAsDouble, end);
        return result;
    }

    /// <summary>The killing cell in words: its kind and, for a coloured cell, its colour.</summary>
    public static string Cause(SceneObject killer)
    {
        ArgumentNullException.ThrowIfNull(killer);
        string name = killer.name;
        if (name.StartsWith("Item-", StringComparison.Ordinal))
        {
            return "item colour " + name[5..];
        }
        return name switch
        {
            "TunnelBlock" => "block",
            "Tunnel" => "tunnel wall",
            _ => name.ToLower(CultureInfo.InvariantCulture),
        };
    }

    // Plays the same short run alone and then on several threads at once, twice: any state
    // the worlds share across threads shows as a difference (most of the time: the sweep's
    // spot check catches the rest).
    private static bool CheckParallelWorlds()
    {
        var probe = new PlaytestOptions { runs = 1, skill = PlaytestSkill.Low, secondsCap = 40 };
        var alone = PlayOne(probe, 3);
        int copies = Math.Clamp(Environment.ProcessorCount, 2, 8);
        for (int round = 0; round < 2; round++)
        {
            var together = new PlaytestRun[copies];
            Parallel.For(0, copies, new ParallelOptions { MaxDegreeOfParallelism = copies }, i => together[i] = PlayOne(probe, 3));
            if (!together.All(r => Same(r, alone)))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Same(PlaytestRun a, PlaytestRun b) =>
        a.score == b.score && a.end == b.end && a.startRoad == b.startRoad && a.attempts.SequenceEqual(b.attempts);
}
