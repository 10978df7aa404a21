/*
 * Runs the bot in the main scene rig and checks what it does over whole runs: steering, reviving,
 * retrying, buying lives and watching the advertisement for coins. Each frame goes in one order:
 * the input begins its frame, the bot prepares, then the world steps. Outcomes are read mostly
 * from the bot's counters, the game manager, the stored preferences and the recorded events. A
 * retry or a trip home brings a new manager, so those tests keep the first one and wait until
 * rig.gm is another.
 */
using Corvalune.Autoplay;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Autoplay;

public class AutoPlayBotTests
{
    /// <summary>
    /// Stops early once the condition holds, but running out of frames isn't a failure here, so
    /// callers have to assert the state they waited for. Without a condition it plays all the
    /// frames.
    /// </summary>
    private static void Play(MainSceneRig rig, AutoPlayBot bot, int frames, Func<bool>? until = null)
    {
        for (int i = 0; i < frames && (until is null || !until()); i++)
        {
            rig.world.input.BeginFrame();
            bot.PrepareFrame();
            rig.world.Step(MainSceneRig.Frame);
        }
        Assert.Equal(0, rig.world.exceptionCount);
    }

    [Fact]
    public void A_few_minutes_of_autoplay_start_a_run_finish_roads_and_store_coins()
    {
        using var rig = new MainSceneRig();
        var bot = AutoPlayBot.For(rig.world);
        // Asking again for the same world has to return the same bot, with its counters.
        Assert.Same(bot, AutoPlayBot.For(rig.world));
        float widest = 0;
        for (int i = 0; i < 60 * 60 * 4; i++)
        {
            rig.world.input.BeginFrame();
            bot.PrepareFrame();
            rig.world.Step(MainSceneRig.Frame);
            var avatar = rig.world.Find("/PlayerContainer/Player");
            // The avatar is looked up anew each frame, since a retry replaces it; while there is
            // none, the frame counts as 0.
            widest = MathF.Max(widest, MathF.Abs(avatar?.transform.localPosition.X ?? 0));
        }
        Assert.Equal(0, rig.world.exceptionCount);

        Assert.True(bot.runsStarted >= 1);
        int cleared = Enumerable.Range(1, 10).Sum(n => rig.store.GetInt("GAMEPLAY_NUM_CLEAR_ROAD_" + n, 0));
        Assert.True(cleared >= 2, $"{cleared} roads finished");
        Assert.True(rig.store.GetInt("PLAYER_NUM_COIN", 0) > 20);
        Assert.True(rig.store.GetInt("bestScore", 0) > 50);
        // It steered through the drag input, out to the outer lanes (2.4 from the middle; an item is touched from 1.4 on).
        Assert.True(widest > 1.4f, $"the avatar stayed within {widest} of the middle");
    }

    [Fact]
    public void The_bot_keeps_to_the_band_its_avatar_is_given()
    {
        using var rig = new MainSceneRig(autoStart: true);
        rig.ReachRun();
        var bot = AutoPlayBot.For(rig.world);
        var player = PlayerController.instance!;
        // A band 3 wide reaches 1.5 to either side, the upper limit below; the lower limit of 0.5
        // shows that the bot did steer.
        player.maxWidth = 3f;
        float widest = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            // Switched off before each step, so a hit can't end the run while the bot's aim is
            // measured.
            player.canDamage = false;
            rig.world.input.BeginFrame();
            bot.PrepareFrame();
            rig.world.Step(MainSceneRig.Frame);
            widest = MathF.Max(widest, MathF.Abs(bot.targetX));
        }
        Assert.True(rig.gm.isPlaying);
        Assert.InRange(widest, 0.5f, 1.5f);
    }

    [Fact]
    public void After_a_death_it_revives_with_a_life_when_it_has_one()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_LIFE", 2));
        var bot = AutoPlayBot.For(rig.world);
        Play(rig, bot, 600, () => rig.gm.didStartGame);
        Play(rig, bot, 30);
        rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!.Damage();
        Play(rig, bot, 240, () => rig.gm.didRevive);
        // One of the two lives is spent on the revive, which leaves one, and no retry is made.
        Assert.Equal((1, 1, 0), (bot.revives, rig.gm.numLife, bot.retries));
        Assert.Equal(1, rig.store.GetInt("PLAYER_NUM_LIFE", 0));
        Play(rig, bot, 5);
        Assert.True(rig.gm.isPlaying);
        Assert.Contains(RecordedEvents.All, e => e.name == "gameplay_revive_life");
    }

    [Fact]
    public void Without_a_life_it_retries_and_the_new_run_starts_at_once()
    {
        using var rig = new MainSceneRig();
        var bot = AutoPlayBot.For(rig.world);
        Play(rig, bot, 600, () => rig.gm.didStartGame);
        var first = rig.gm;
        rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!.Damage();
        // The first manager has already started its game, so didStartGame alone would hold at
        // once; another manager must be there too.
        Play(rig, bot, 600, () => !ReferenceEquals(rig.gm, first) && rig.gm.didStartGame);
        Assert.NotSame(first, rig.gm);
        // runsStarted stays at 1: the retried run starts by itself, without the bot starting it.
        Assert.Equal((0, 1, 1), (bot.revives, bot.retries, bot.runsStarted));
        Assert.False(GameManager.IS_RETRY);
        Assert.Contains(RecordedEvents.All, e => e.name == "gameplay_die_tap_to_continue");
    }

    [Fact]
    public void With_coins_it_buys_lives_in_the_lobby_and_goes_home_to_buy_another()
    {
        // The price is read from the shop's catalogue, which needs a world: the rig's.
        const int price = 100;
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", (2 * price) + 30));
        Assert.Equal(price, BotErrands.LifePrice());
        var bot = AutoPlayBot.For(rig.world);
        Play(rig, bot, 600, () => rig.gm.didStartGame);
        // From 230 coins one life at 100 leaves 130. That would pay for another, but the bot buys
        // one and starts.
        Assert.Equal((1, 1, price + 30), (bot.livesBought, rig.gm.numLife, rig.store.GetInt("PLAYER_NUM_COIN", 0)));
        Assert.Equal(1, rig.store.GetInt("PLAYER_NUM_LIFE", 0));
        // Bought at the shop's row, in the top shop the life counter opens, closed again before the run.
        Assert.Contains("purchaseItemOnClick panelName: LifePanel itemId: 3", rig.logLines);
        Assert.Contains(RecordedEvents.All, e => e.name == "shop_life");
        Assert.False(rig.ui.topShopPanel!.activeSelf);
        var first = rig.gm;
        PlayerController Avatar() => rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!;

        Avatar().Damage();
        Play(rig, bot, 240, () => rig.gm.didRevive);
        Assert.Equal((1, 0), (bot.revives, rig.gm.numLife));

        // No life left, but the price of one: home, the shop, and a new run from the lobby
        // (once the count-in and the revive's protection are over).
        Play(rig, bot, 300);
        Avatar().Damage();
        Play(rig, bot, 900, () => !ReferenceEquals(rig.gm, first) && rig.gm.didStartGame);
        Assert.NotSame(first, rig.gm);
        // No retries but two runs started: the second came by way of the lobby, where the other
        // life was bought.
        Assert.Equal((2, 0, 2), (bot.livesBought, bot.retries, bot.runsStarted));
        Assert.Equal((1, 1), (rig.gm.numLife, rig.store.GetInt("PLAYER_NUM_LIFE", 0)));
        // Coins picked up on the road may have changed the sum, so the store is held against the
        // manager and not a fixed number.
        Assert.Equal(rig.gm.coin, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        Assert.Contains(RecordedEvents.All, e => e.name == "gameplay_lobby");
    }

    [Fact]
    public void Now_and_then_it_watches_the_coin_advertisement_of_the_lobby_shop_and_closes_the_shop()
    {
        // Whether a lobby visit watches is drawn from the world's generator: try seeds until one does.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var rig = new MainSceneRig(remote: Tests.Ads.AdRemote.EnableAll, seed: seed);
            rig.world.input.SetScreenSize(1080, 1920);
            var bot = AutoPlayBot.For(rig.world);
            Play(rig, bot, 90, () => rig.gm.isStartGameReady);
            rig.adSdk.CompletePendingLoads();
            // Ends on either outcome. If the run started without an advertisement asked for, this
            // seed is given up for the next.
            Play(rig, bot, 600, () => bot.coinAdsAsked > 0 || rig.gm.didStartGame);
            if (bot.coinAdsAsked == 0)
            {
                continue;
            }
            Play(rig, bot, 3);
            Assert.True(rig.ui.fullShopPanel!.activeSelf);
            var ad = rig.adSdk.RewardedAdsFor(Tests.Ads.AdRemote.UnitOf(MobileAdType.REWARDED_AD_ADD_COIN_100))[^1];
            Assert.Equal(1, ad.ShowCount);
            ad.Play(earn: true, "coin", 100);
            Play(rig, bot, 3);
            rig.adSdk.CompletePendingLoads();
            Play(rig, bot, 600, () => rig.gm.didStartGame);
            Assert.True(rig.gm.didStartGame);
            Assert.Equal(100, rig.store.GetInt("PLAYER_NUM_COIN", 0));
            Assert.Equal(10, rig.effects.numCoinEffects);
            Assert.False(rig.ui.fullShopPanel.activeSelf);
            Assert.Contains(RecordedEvents.All, e => e.name == "shop_main");
            return;
        }
        // Reached only when all 40 seeds went by without the bot asking, so the test can't pass
        // without checking anything.
        Assert.Fail("no seed had the bot watch the coin advertisement");
    }
}
