/*
 * Plays rewarded advertisements in a main-scene rig and checks what each outcome leaves in the
 * store, the session, the counters, the effects and the logs. Most tests reach the lobby or a run,
 * arrange a shop or offer, and call Watch, which loads and shows the advertisement, plays it on
 * another thread and steps the frames that hand its callbacks over. The others drive the
 * advertisement or the callbacks by hand, or let the autoplay bot do it, because they check what
 * happens between opening, earning and closing. Stored totals are already there when Watch
 * returns, while counters and flying effects need further steps.
 */
using System.Numerics;
using Corvalune.Autoplay;
using Corvalune.Engine.Core;
using Corvalune.Player;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Tests.Ads;
using Corvalune.Ui;

namespace Corvalune.Tests.Session;

public class AdOutcomesTests
{
    /// <summary>
    /// Shop places its panels at these two points, and the tests compare them with where an effect
    /// started. They lie far apart, so a coin effect cannot be mistaken for one from the life
    /// panel.
    /// </summary>
    private static readonly Vector3 CoinPanelAt = new(120, 900, 0);
    private static readonly Vector3 LifePanelAt = new(360, 700, 0);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Revive_closes_the_offer_and_revives_only_when_earned(bool earn)
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll, autoStart: true);
        rig.ReachRun();
        var countDown = ReviveCountDown(rig);
        // The end of the run is set by hand. Since isPlaying is false from here on, finding it
        // true later means the revive resumed play.
        rig.gm.isPlaying = false;
        rig.ui.gameOver();

        Watch(rig, MobileAdType.REWARDED_AD_REVIVE_LIFE, earn, "life", 1);

        rig.Step();
        Assert.True(countDown.didFinish);
        // The count-down finishes in both cases, but only an earned reward takes the game-over
        // screen away; otherwise it stays and play remains stopped.
        Assert.Equal(!earn, rig.ui.isGameOverShown);
        Assert.Equal(earn, rig.gm.isPlaying);
        Assert.Contains("onUserCloseAd REWARDED_AD_REVIVE_LIFE " + (earn ? "with" : "without") + " reward", rig.logLines);
        Assert.Contains("onUserCloseAd adName: " + MobileAdType.REWARDED_AD_REVIVE_LIFE, rig.logLines);
    }

    [Fact]
    public void Coin_reward_of_100_flies_ten_coins_from_the_top_shop_and_counts_up_over_a_second()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 40), remote: AdRemote.EnableAll);
        rig.ReachLobby();
        Shop(rig, "TopShopPanel", active: true);
        // Both shops are active, and this one's panels are shifted by (5, 5, 0). Its coin panel is
        // therefore at (125, 905, 0), and the final position check passes only if the coins left
        // from the top shop.
        Shop(rig, "FullShopPanel", active: true, offset: new Vector3(5, 5, 0));
        Assert.Equal(40, rig.gm.coin);

        Watch(rig, MobileAdType.REWARDED_AD_ADD_COIN_100, earn: true, "coin", 100.0);

        Assert.Equal(140, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        Assert.Contains("REWARDED_AD_ADD_COIN_100 didEarnAd adAmount: 100", rig.logLines);
        Assert.Contains("onUserEarnedReward " + MobileAdType.REWARDED_AD_ADD_COIN_100 + " for 100 coin", rig.logLines);
        Assert.Equal(140, rig.gm.coin);
        // The store and the session hold 140 at once, while the counter on screen still shows the
        // old 40 and catches up over the following frames.
        Assert.Equal(40, rig.screen.shownCoin);

        rig.Step(30); // the shop grant waits half a second
        int countingAt = rig.screen.shownCoin;
        rig.Step(65);
        // The range lets the count be anywhere from not begun (40) to one short of the end (139),
        // so a counter that jumped straight to 140 would fail.
        Assert.InRange(countingAt, 40, 139);
        Assert.Equal(140, rig.screen.shownCoin);
        Assert.Equal(10, rig.effects.numCoinEffects);
        Assert.Equal(CoinPanelAt, rig.effects.lastCoinEffectPos);
    }

    /// <summary>
    /// Each case starts from 40 stored coins, so 2.9 is cut to 2 and gives 42. The number of flying
    /// coins is not the amount: a grant of 2 flies ten, as a grant of 100 does, while a grant of 1
    /// flies one.
    /// </summary>
    [Theory]
    [InlineData(false, true, 100.0, 40, 0)]   // not earned: nothing
    [InlineData(true, false, 100.0, 140, 0)]  // no shop on show: no effect, but the session and counter take it too
    [InlineData(true, true, 2.9, 42, 10)]     // the amount is truncated
    [InlineData(true, true, 1.0, 41, 1)]      // one coin flies alone
    [InlineData(true, false, -5.0, 40, 0)]    // a negative amount takes nothing away
    [InlineData(true, true, 0.5, 40, 0)]      // nothing to grant: no coins fly
    public void Coin_reward_cases(bool earn, bool shopShown, double amount, int stored, int flyingCoins)
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 40), remote: AdRemote.EnableAll);
        rig.ReachLobby();
        Shop(rig, "FullShopPanel", active: shopShown);

        Watch(rig, MobileAdType.REWARDED_AD_ADD_COIN_100, earn, "coin", amount);
        // Long enough for the delayed shop grant and the one-second count-up to end, so the shown
        // counter can be compared with the stored total.
        rig.Step(100);

        Assert.Equal(stored, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        Assert.Equal(flyingCoins, rig.effects.numCoinEffects);
        Assert.Equal(stored, rig.gm.coin);
        Assert.Equal(stored, rig.screen.shownCoin);
    }

    // The shop closed under the advertisement: the grant must still reach the session, or the
    // next coin picked up (or the next purchase) writes the old total back over it.
    [Theory]
    [InlineData(MobileAdType.REWARDED_AD_ADD_COIN_100)]
    [InlineData(MobileAdType.REWARDED_AD_ADD_LIFE_1)]
    public void A_grant_with_no_shop_on_show_survives_the_next_coin_and_purchase(string adName)
    {
        using var rig = new MainSceneRig(prefs: s => { s.SetInt("PLAYER_NUM_COIN", 200); s.SetInt("PLAYER_NUM_LIFE", 1); }, remote: AdRemote.EnableAll);
        rig.ReachLobby();

        // The reward type is the same neutral word in both cases, so the grant has to follow the
        // advertisement's name: an amount of 3 makes 203 coins or 4 lives.
        Watch(rig, adName, earn: true, "reward", 3);
        rig.Step(60);
        int coins = adName == MobileAdType.REWARDED_AD_ADD_COIN_100 ? 203 : 200;
        int lives = adName == MobileAdType.REWARDED_AD_ADD_LIFE_1 ? 4 : 1;
        Assert.Equal((coins, lives), (rig.gm.coin, rig.gm.numLife));
        Assert.Equal((coins, lives), (rig.screen.shownCoin, rig.screen.shownLife));

        // Picking up a coin saves the session's total. Had the session missed the grant and still
        // held 200, the store would now drop to 201 instead of rising to 204.
        rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!.GainCoin(1);
        rig.Step(60);

        Assert.Equal(coins + 1, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        Assert.Equal(lives, rig.store.GetInt("PLAYER_NUM_LIFE", 0));
        Assert.Equal((coins + 1, lives), (rig.gm.coin, rig.gm.numLife));
    }

    [Fact]
    public void A_shown_shop_without_its_rows_built_still_brings_the_counters_up_to_the_stored_total()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 40), remote: AdRemote.EnableAll);
        rig.ReachLobby();
        // This shop has neither a BaseShopPanel nor child panels, only a position, so the coins
        // are expected to start from the shop object itself.
        var shop = new SceneObject("TopShopPanel", rig.world);
        shop.transform.position = CoinPanelAt;

        Watch(rig, MobileAdType.REWARDED_AD_ADD_COIN_100, earn: true, "coin", 100);
        rig.Step(100);

        Assert.Equal(140, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        Assert.Equal(140, rig.gm.coin);
        Assert.Equal(CoinPanelAt, rig.effects.lastCoinEffectPos);
    }

    [Theory]
    [InlineData("TopShopPanel")]
    [InlineData("FullShopPanel")]
    public void Life_reward_stores_the_total_and_flies_lives_from_the_shop_on_show(string shown)
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_LIFE", 2), remote: AdRemote.EnableAll);
        rig.ReachLobby();
        // Both shops exist but only the named one is active, so the lives must leave from
        // whichever is on show.
        Shop(rig, "TopShopPanel", active: shown == "TopShopPanel");
        Shop(rig, "FullShopPanel", active: shown == "FullShopPanel");

        Watch(rig, MobileAdType.REWARDED_AD_ADD_LIFE_1, earn: true, "life", 3);
        rig.Step(120);

        Assert.Equal(5, rig.store.GetInt("PLAYER_NUM_LIFE", 0));
        Assert.Equal(5, rig.gm.numLife);
        Assert.Equal(5, rig.screen.shownLife);
        Assert.Equal(3, rig.effects.numLifeEffects);
        // Lives may start up to 1.8 units from the panel's centre, unlike the coin effect, whose
        // position is compared exactly.
        Assert.InRange(Vector3.Distance(LifePanelAt, rig.effects.lastLifeEffectPos), 0f, 1.8f);
        Assert.Contains("REWARDED_AD_ADD_LIFE_1 didEarnAd adAmount: 3", rig.logLines);
    }

    [Fact]
    public void Skin_of_the_fourth_avatar_row_closed_without_reward_logs_exit_and_stays_locked()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.ReachLobby();
        // The index counts from zero, so 3 is the fourth row. Its skin has the id 4 and the name
        // UFO_V3, which is why the earned case stores "1,4".
        SkinShop(rig, tab: 0, index: 3);

        Watch(rig, MobileAdType.REWARDED_AD_ADD_SKIN, earn: false, "skin", 1);

        var events = EventNames();
        Assert.Contains("ad_reward_skin_player_UFO_V3_impression", events);
        Assert.Contains("ad_reward_skin_player_UFO_V3_exit", events);
        // Unlock events end in "unlocked_" whatever the tab, as in "skin_object_ufo_v3unlocked_",
        // so the suffix covers the avatar and the object tab together.
        Assert.DoesNotContain(events, e => e.EndsWith("unlocked_", StringComparison.Ordinal));
        // A close without reward must not write the lists at all, so the test looks for the keys
        // and not for their content.
        Assert.False(rig.store.HasKey("PLAYER_PLAYER_SKIN_LIST"));
        Assert.False(rig.store.HasKey("OBJECT_PLAYER_SKIN_LIST"));
    }

    [Fact]
    public void Skin_reward_unlocks_the_skin_it_was_opened_for_even_if_the_shop_moved_on()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.ReachLobby();
        SkinShop(rig, tab: 0, index: 3);
        // The steps of Watch are written out here because the shop has to change after the
        // advertisement opens and before it is earned.
        rig.adSdk.CompletePendingLoads();
        rig.Step();
        Assert.True(rig.ads.showRewardedAd(MobileAdType.REWARDED_AD_ADD_SKIN));
        var ad = rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(MobileAdType.REWARDED_AD_ADD_SKIN))[^1];
        ad.Open();
        // Two frames hand the opening over while tab 0, index 3 is still selected, so the skin can
        // be noted before the selection moves.
        rig.Step(2);
        var shop = rig.ui.skinShopPanel!.GetComponent<SkinShopPanel>()!;
        // The live selection now points to another skin in another tab. The reward must still add
        // id 4 to the avatar list and leave no tail list behind.
        shop.currTab = 2;
        shop.selectSkinIndex = 1;

        ad.Earn("skin", 1);
        ad.Close();
        rig.Step(2);

        Assert.Contains("ad_reward_skin_player_UFO_V3_claimed", EventNames());
        Assert.Equal("1,4", rig.store.GetString("PLAYER_PLAYER_SKIN_LIST", ""));
        Assert.False(rig.store.HasKey("TAIL_PLAYER_SKIN_LIST"));
    }

    [Fact]
    public void Skin_earned_unlocks_and_selects_it_in_the_avatar_and_object_tabs()
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        rig.ReachLobby();
        SkinShop(rig, tab: 0, index: 3);

        Watch(rig, MobileAdType.REWARDED_AD_ADD_SKIN, earn: true, "skin", 1);

        var events = EventNames();
        // The advertisement event keeps the skin's capitals, while the unlock events use lower
        // case with no separator before "unlocked_". The checks depend on that exact spelling.
        Assert.Contains("ad_reward_skin_player_UFO_V3_claimed", events);
        Assert.Contains("skin_player_ufo_v3unlocked_", events);
        Assert.Contains("skin_object_ufo_v3unlocked_", events);
        Assert.Equal("1,4", rig.store.GetString("PLAYER_PLAYER_SKIN_LIST", ""));
        Assert.Equal("1,4", rig.store.GetString("OBJECT_PLAYER_SKIN_LIST", ""));
        Assert.Equal("4", rig.store.GetString("PLAYER_CURR_SKIN_ID", ""));
        Assert.Equal("UFO_V3", rig.store.GetString("OBJECT_CURR_SKIN_NAME", ""));
        Assert.Equal("UFO_V3", rig.gm.currAvatarSkinName);
        Assert.Equal("UFO_V3", rig.gm.currItemSkinName);
        Assert.Contains("REWARDED_AD_ADD_SKIN didEarnAd", rig.logLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Theme_of_Xmas_is_unlocked_only_when_earned(bool earn)
    {
        // With this preference the current planet is Xmas, which is still locked, so the game
        // cannot be started until the theme is unlocked.
        using var rig = new MainSceneRig(prefs: s => s.SetInt("INIT_PLANET", 1), remote: AdRemote.EnableAll);
        rig.ReachLobby();
        Assert.Equal("Xmas", rig.gm.currPlanetName);
        Assert.False(rig.ui.canStartGame);

        Watch(rig, MobileAdType.REWARDED_AD_UNLOCK_THEME, earn, "theme", 1);

        var events = EventNames();
        Assert.Contains("ad_reward_theme_Xmas_impression", events);
        // This line is expected whether or not the reward was earned, so it is no sign of payment;
        // the stored flag and the events below are.
        Assert.Contains("REWARDED_AD_UNLOCK_THEME didEarnAd", rig.logLines);
        Assert.Equal(earn ? 1 : 0, rig.store.GetInt("DID_UNLOCK_THEME_XMAS", 0));
        Assert.Equal(earn, rig.ui.canStartGame);
        Assert.Equal(earn, events.Contains("theme_xmas_unlocked"));
        Assert.Contains("ad_reward_theme_xmas_" + (earn ? "claimed" : "exit"), events);
    }

    [Fact]
    public void A_reward_earned_in_one_advertisement_is_not_paid_by_the_next_one_closed_early()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 0), remote: AdRemote.EnableAll);
        rig.ReachLobby();

        Watch(rig, MobileAdType.REWARDED_AD_ADD_COIN_100, earn: true, "coin", 100);
        // Had the earned flag of the first advertisement survived into this one, its close would
        // pay again and the store would hold 200.
        Watch(rig, MobileAdType.REWARDED_AD_ADD_COIN_100, earn: false, "coin", 100);

        Assert.Equal(100, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        Assert.False(rig.ads.didEarnAd);
    }

    [Fact]
    public void Callbacks_from_the_sdk_thread_only_log_until_the_main_thread_runs_them()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("PLAYER_NUM_COIN", 0), remote: AdRemote.EnableAll);
        rig.ReachLobby();
        // No advertisement is shown in this test, so the flag is raised by hand to let the close
        // callback clear it.
        rig.ads.isShowingAd = true;

        var worker = new Thread(() =>
        {
            rig.gm.onUserOpeningAd(MobileAdType.REWARDED_AD_ADD_COIN_100);
            rig.gm.onUserEarnedReward(MobileAdType.REWARDED_AD_ADD_COIN_100, "coin", 100);
            rig.gm.onUserClosedAd(MobileAdType.REWARDED_AD_ADD_COIN_100);
        });
        worker.Start();
        // Joining before the first check means all three callbacks have returned, yet no frame has
        // run.
        worker.Join();

        // The showing flag is cleared on the calling thread, while the earned flag and the coins
        // wait for the next step.
        Assert.False(rig.ads.isShowingAd);
        Assert.False(rig.ads.didEarnAd);
        Assert.Equal(0, rig.store.GetInt("PLAYER_NUM_COIN", 0));
        // One step is enough here because the callbacks go straight to the session; through the
        // advertisement manager they take two.
        rig.Step();
        Assert.True(rig.ads.didEarnAd);
        Assert.Equal(100, rig.store.GetInt("PLAYER_NUM_COIN", 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_without_a_life_takes_the_advertisement_revive_and_retries_when_it_pays_nothing(bool earn)
    {
        using var rig = new MainSceneRig(remote: AdRemote.EnableAll);
        var bot = AutoPlayBot.For(rig.world);
        BotPlay(rig, bot, 600, () => rig.gm.didStartGame);
        rig.adSdk.CompletePendingLoads();
        BotPlay(rig, bot, 30);
        // The session is kept so that the end of the test can tell a revive, which must continue
        // in this same object, from a retry.
        var first = rig.gm;
        rig.world.Find("/PlayerContainer/Player")!.GetComponent<PlayerController>()!.Damage();
        // Single also checks that exactly one revive advertisement has been made for this unit so
        // far.
        var revive = rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(MobileAdType.REWARDED_AD_REVIVE_LIFE)).Single();
        BotPlay(rig, bot, 240, () => revive.ShowCount == 1);
        Assert.Equal(1, bot.adRevivesAsked);
        Assert.Contains("gameplay_revive_reward_ad", EventNames());

        BotPlay(rig, bot, 120); // the advertisement is on show: the bot waits
        Assert.Equal(0, bot.retries);
        revive.Play(earn, "life", 1);
        BotPlay(rig, bot, 5);
        rig.adSdk.CompletePendingLoads(); // the placement loads again after the close
        BotPlay(rig, bot, 300, () => rig.gm.isPlaying);

        Assert.Equal(earn, ReferenceEquals(first, rig.gm) && rig.gm.didRevive);
        Assert.Equal(earn ? 0 : 1, bot.retries);
    }

    /// <summary>
    /// Runs up to the given number of frames and stops early once the condition holds. The
    /// condition is tested before each frame, so none runs if it is already true. Reaching the
    /// limit is not reported, so callers must check the state they waited for.
    /// </summary>
    private static void BotPlay(MainSceneRig rig, AutoPlayBot bot, int frames, Func<bool>? until = null)
    {
        for (int i = 0; i < frames && (until is null || !until()); i++)
        {
            rig.world.input.BeginFrame();
            // The bot acts between the opening of the input frame and the step, so its input
            // belongs to the frame about to run.
            bot.PrepareFrame();
            rig.world.Step(MainSceneRig.Frame);
        }
        // The world keeps a count of exceptions, and checking it here makes one during any
        // bot-driven frame fail the test.
        Assert.Equal(0, rig.world.exceptionCount);
    }

    // Shows the rewarded advertisement and plays it out on the SDK's own thread, then lets the hand-overs run.
    private static void Watch(MainSceneRig rig, string adName, bool earn, string type, double amount)
    {
        // The load has to complete and be handed over by a step first, since showRewardedAd must
        // return true below.
        rig.adSdk.CompletePendingLoads();
        rig.Step();
        Assert.True(rig.ads.showRewardedAd(adName));
        // A placement loads again after a close, so the unit may have older advertisements in the
        // list; the last is the newest.
        var ad = rig.adSdk.RewardedAdsFor(AdRemote.UnitOf(adName))[^1];
        var sdkThread = new Thread(() => ad.Play(earn, type, amount));
        sdkThread.Start();
        // The main thread waits and steps no frame meanwhile, so the whole advertisement, from
        // opening to closing, is over before any callback is handed over.
        sdkThread.Join();
        // The manager hands the callbacks over on the next frame, the session its outcome on the one after.
        rig.Step(2);
        Assert.False(rig.ads.isShowingAd);
    }

    private static void Shop(MainSceneRig rig, string name, bool active, Vector3 offset = default)
    {
        var shop = new SceneObject(name, rig.world);
        var panels = shop.AddComponent<BaseShopPanel>();
        foreach (var (panelName, at) in new[] { ("CoinPanel", CoinPanelAt), ("LifePanel", LifePanelAt) })
        {
            var panel = new SceneObject(panelName, rig.world);
            panel.transform.SetParent(shop.transform, false);
            // Set after parenting, so attaching the panel to the shop cannot shift it from the
            // point the tests compare with.
            panel.transform.position = at + offset;
            panels.panelList.Add(panel);
        }
        shop.SetActive(active);
    }

    // The overlay's skin shop, built, on the tab and advertisement tile the player chose.
    private static void SkinShop(MainSceneRig rig, int tab, int index)
    {
        var shop = rig.ui.skinShopPanel!.GetComponent<SkinShopPanel>()!;
        shop.build();
        // The selection is made after build, so the tab and tile chosen by the test are the ones
        // left in place.
        shop.currTab = tab;
        shop.selectSkinIndex = index;
    }

    // The revive offer's count-down, laid out as the overlay names it.
    private static CountDownMask ReviveCountDown(MainSceneRig rig)
    {
        var button = new SceneObject("RewardAdsButton", rig.world);
        var mask = new SceneObject("Mask", rig.world);
        mask.transform.SetParent(button.transform, false);
        var countDown = mask.AddComponent<CountDownMask>();
        // Marks the count-down as already running, so the revive test can watch it being finished
        // by the advertisement's close.
        countDown.didStart = true;
        return countDown;
    }

    /// <summary>
    /// Copies the names recorded up to this call; a test that steps further must call it again to
    /// see newer events.
    /// </summary>
    private static List<string> EventNames() => RecordedEvents.All.Select(e => e.name).ToList();
}
