/*
 * Tests the local advertising network: loading, full-screen overlays, rewards, banners and
 * disposal. Two clocks are moved by hand and don't affect each other: the manual clock drives load
 * delays and banner refreshes, and world frames drive countdowns and clicks. Events come on the
 * network's own thread, so a test waits with WaitFor when a report is expected, and with Flush
 * when it must show that nothing more came. LoadedRewarded brings an advertisement to the point
 * where it can be shown, and Click works the overlay's buttons through simulated input. The
 * recorder is shared within a test, so its counts include reports from earlier advertisements.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Services.Ads;

namespace Corvalune.Services.Tests.Ads;

public sealed class LocalAdvertisingSdkTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(300);

    /// <summary>
    /// Must exist before the constructor runs Make, which hands it to the network. Field
    /// initialisers run first, so this holds.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly World world = new();
    private readonly AdEventRecorder recorder = new();
    private readonly LocalAdvertisingSdk sdk;

    public LocalAdvertisingSdkTests()
    {
        world.MakeCurrent();
        sdk = Make(fillRate: 1);
    }

    public void Dispose() => sdk.Dispose();

    /// <summary>
    /// Covers both failures: a load that is not filled, and a Show on an advertisement that never
    /// loaded. The second is reported as an event too and doesn't throw.
    /// </summary>
    [Fact]
    public void At_fill_rate_0_every_load_fails_on_the_worker_thread()
    {
        sdk.FillRate = 0;
        var ad = sdk.CreateRewardedAd(LocalAdUnits.REWARDED_REVIVE);
        recorder.Attach(ad);
        ad.LoadAd(new AdRequest());
        clock.Advance(Delay);
        Assert.True(recorder.WaitFor(1));

        Assert.Equal(new[] { "failed" }, recorder.Names);
        Assert.Equal(new[] { sdk.EventThreadId }, recorder.Threads);
        // Without this, the thread check above would also pass if events came straight from the
        // test's own thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, sdk.EventThreadId);
        Assert.False(ad.IsLoaded());
        ad.Show();
        Assert.True(recorder.WaitFor(2));
        Assert.Equal("show failed", recorder.Names[1]);
    }

    /// <summary>
    /// Checks the delay from both sides: at 299 of 300 milliseconds nothing has been reported, and
    /// the last millisecond brings the answer. Meanwhile the load counts as pending work, which
    /// tells a host to hold its frames.
    /// </summary>
    [Fact]
    public void At_fill_rate_1_a_load_answers_once_its_delay_has_passed_and_holds_the_host_meanwhile()
    {
        var ad = sdk.CreateInterstitial("any-opaque-id");
        recorder.Attach(ad);
        ad.LoadAd(new AdRequest());
        Assert.Equal(1, world.pendingExternalWork);

        clock.Advance(Delay - TimeSpan.FromMilliseconds(1));
        // An empty list alone could just mean that the report was still on its way. After Flush,
        // anything already posted has been delivered.
        Flush();
        Assert.Empty(recorder.Names);
        Assert.False(ad.IsLoaded());

        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(recorder.WaitFor(1));
        Assert.Equal(new[] { "loaded" }, recorder.Names);
        Assert.Equal(new[] { sdk.EventThreadId }, recorder.Threads);
        Assert.True(ad.IsLoaded());
        // Released once the handlers of the answer have run.
        Flush();
        Assert.Equal(0, world.pendingExternalWork);
    }

    [Fact]
    public void A_fill_rate_between_fails_some_loads_and_fills_the_rest()
    {
        sdk.FillRate = 0.5;
        var ads = Enumerable.Range(0, 40).Select(i => sdk.CreateRewardedAd("unit-" + i)).ToArray();
        foreach (var ad in ads)
        {
            recorder.Attach(ad);
            ad.LoadAd(new AdRequest());
        }
        clock.Advance(Delay);
        Assert.True(recorder.WaitFor(40));
        // About 20 of 40 are expected. The wide range allows for chance while still ruling out a
        // rate that acts like 0 or 1.
        Assert.InRange(recorder.Names.Count(n => n == "loaded"), 5, 35);
        Assert.Equal(recorder.Names.Count(n => n == "loaded"), ads.Count(a => a.IsLoaded()));
    }

    [Fact]
    public void A_rewarded_advertisement_closed_before_its_count_down_ends_earns_nothing()
    {
        var ad = LoadedRewarded(LocalAdUnits.REWARDED_COIN_100);
        ad.Show();
        var overlay = Assert.IsType<HouseAdOverlay>(sdk.Overlay);
        // One above the banner's 31999, so a full-screen advertisement covers the strip.
        Assert.Equal(32000, overlay.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal("Reward in 3", overlay.Countdown.text);

        // 130 frames are about 2.17 seconds, leaving 0.83 of 3. The text shows 1, so the remaining
        // time is rounded up.
        Step(130);
        Assert.Equal("Reward in 1", overlay.Countdown.text);
        Click(overlay.CloseButton);
        Flush();

        Assert.Equal(new[] { "loaded", "opening", "closed" }, recorder.Names);
        Assert.Null(sdk.Overlay);
        // The overlay reference is cleared at once, but the scene object is looked for only after
        // another frame, when its removal has taken effect.
        Step();
        Assert.DoesNotContain(world.objects, o => o.name == "HouseAd");
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_advertisement_watched_to_the_end_earns_its_units_reward_once()
    {
        var ad = LoadedRewarded(LocalAdUnits.REWARDED_COIN_100);
        ad.Show();
        var overlay = sdk.Overlay!;
        // The first 180 frames run out the three seconds. The next 120 leave the finished overlay
        // open, to show that the reward is not paid a second time.
        Step(3 * 60);
        Step(120);
        Assert.True(overlay.HasEnded);
        Assert.StartsWith("Reward earned", overlay.Countdown.text, StringComparison.Ordinal);
        Click(overlay.CloseButton);
        Flush();

        Assert.Equal(new[] { "loaded", "opening", "earned coin 100", "closed" }, recorder.Names);
        Assert.Equal(new[] { sdk.EventThreadId }, recorder.Threads);
    }

    [Fact]
    public void The_game_under_a_full_screen_advertisement_is_suspended_until_it_closes()
    {
        var game = new SceneObject("Game", world).AddComponent<FrameCounter>();
        Step();
        var ad = LoadedRewarded(LocalAdUnits.REWARDED_COIN_100);
        ad.Show();
        // Read after Show with no frame between, so any later rise would mean that the game ran
        // beneath the overlay.
        int before = game.frames;
        Step(70);

        Assert.True(world.isSuspended);
        Assert.Equal(before, game.frames);
        // 70 frames leave about 1.83 seconds, shown as 2: the overlay's own countdown goes on
        // while the world is suspended.
        Assert.Equal("Reward in 2", sdk.Overlay!.Countdown.text);
        Click(sdk.Overlay!.CloseButton);
        Step();

        Assert.False(world.isSuspended);
        // Click runs two frames and Step a third, yet the game may count only one of them, so it
        // resumes without catching up on lost frames.
        Assert.Equal(before + 1, game.frames);
    }

    /// <summary>
    /// The same input must give the same events as the X button: with the three-second countdown
    /// over, 240 frames in, the reward comes before the close; after only 30 frames there is none.
    /// </summary>
    [Theory]
    [InlineData(false, false, "loaded,opening,closed")]
    [InlineData(false, true, "loaded,opening,earned coin 100,closed")]
    [InlineData(true, false, "loaded,opening,closed")]
    [InlineData(true, true, "loaded,opening,earned coin 100,closed")]
    public void Esc_or_the_gamepads_B_closes_a_full_screen_advertisement_as_its_X_does(bool gamepad, bool watched, string events)
    {
        var ad = LoadedRewarded(LocalAdUnits.REWARDED_COIN_100);
        ad.Show();
        Step(watched ? 4 * 60 : 30);
        // The frame is written out here because the tap has to fall between BeginFrame and the
        // world's step. The gamepad is connected before its button is tapped.
        world.input.BeginFrame();
        if (gamepad)
        {
            world.input.SetGamepadConnected(true);
            world.input.TapGamepadButton(GamepadButton.B);
        }
        else
        {
            world.input.TapKey(KeyCode.Escape);
        }
        world.Step(Frame);
        Step();
        Flush();

        Assert.Null(sdk.Overlay);
        Assert.False(world.isSuspended);
        Assert.Equal(events.Split(','), recorder.Names);
    }

    /// <summary>
    /// Stands for the game: its count rises only in frames in which the world updates ordinary
    /// components.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public int frames;

        public override void Update() => frames++;
    }

    [Fact]
    public void A_second_full_screen_advertisement_cannot_cover_the_first()
    {
        var first = LoadedRewarded(LocalAdUnits.REWARDED_LIFE_1);
        var second = sdk.CreateRewardedAd(LocalAdUnits.REWARDED_SKIN);
        // A recorder of its own, because names carry no advertisement and a failed show of the
        // second could not be told from one of the first.
        var secondEvents = new AdEventRecorder();
        secondEvents.Attach(second);
        second.LoadAd(new AdRequest());
        clock.Advance(Delay);
        Assert.True(secondEvents.WaitFor(1));

        first.Show();
        var overlay = sdk.Overlay;
        second.Show();
        Assert.True(secondEvents.WaitFor(2));
        Assert.Equal(new[] { "loaded", "show failed" }, secondEvents.Names);
        Assert.Same(overlay, sdk.Overlay);
    }

    [Fact]
    public void An_interstitial_closes_itself_when_its_count_down_ends_and_a_press_on_it_leaves_the_application()
    {
        var ad = sdk.CreateInterstitial(LocalAdUnits.INTERSTITIAL_2ND_DIE);
        recorder.Attach(ad);
        ad.LoadAd(new AdRequest());
        clock.Advance(Delay);
        Assert.True(recorder.WaitFor(1));
        ad.Show();
        Click(sdk.Overlay!.ActionButton);
        // No close button is pressed: two seconds of frames on top of those used by the click
        // outlast the interstitial's countdown, so it closes by itself.
        Step(2 * 60);
        Assert.Null(sdk.Overlay);
        Flush();
        Assert.Equal(new[] { "loaded", "opening", "leaving", "closed" }, recorder.Names);
    }

    [Fact]
    public void A_public_test_unit_or_a_test_device_is_served_and_marked_as_a_test_advertisement()
    {
        var testUnit = LoadedRewarded("ca-app-pub-3940256099942544/5224354917");
        testUnit.Show();
        Assert.Equal("Test ad", Text(sdk.Overlay!, "AdTag"));
        // The first overlay has to go before the second is shown, since only one full-screen
        // advertisement may be open.
        Click(sdk.Overlay!.CloseButton);
        Step();

        var device = LoadedRewarded("opaque/unit", new AdRequest().AddTestDevice("device-1"));
        // A unit the network has no reward for falls back to one "reward".
        Assert.Equal(new AdReward("reward", 1), ((LocalRewardedAd)device).Reward);
        device.Show();
        Assert.Equal("Test ad", Text(sdk.Overlay!, "AdTag"));
    }

    [Fact]
    public void The_banner_strip_appears_at_the_bottom_once_loaded_a_tap_reports_and_destroy_removes_it()
    {
        var banner = (LocalBannerView)sdk.CreateBanner(LocalAdUnits.BANNER, AdSize.Banner, AdPosition.Bottom);
        recorder.Attach(banner);
        banner.LoadAd(new AdRequest());
        clock.Advance(Delay);
        Assert.True(recorder.WaitFor(1));
        // The load is reported on the network's thread, and a world frame is run before the strip
        // is looked for in the scene.
        Step();
        var strip = Assert.IsType<HouseBanner>(banner.Strip);
        var rect = strip.Button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(0f, rect.y, 0.01f);
        Assert.Equal(HouseBanner.HEIGHT, rect.height, 0.01f);
        Assert.Equal(31999, strip.GetComponent<Canvas>()!.sortingOrder);
        var first = strip.Creative;

        Click(strip.Button);
        // The count includes the earlier load: one report plus opening, leaving and closed makes
        // four.
        Assert.True(recorder.WaitFor(4));
        Assert.Equal(new[] { "loaded", "opening", "leaving", "closed" }, recorder.Names);

        // The refresh loads another advertisement into the same strip.
        Flush();
        // Two advances, because the first makes the refresh due and the second passes the delay of
        // the load it starts.
        clock.Advance(sdk.Options.BannerRefresh);
        clock.Advance(Delay);
        Assert.True(recorder.WaitFor(5));
        Flush();
        Step();
        Assert.Same(strip, banner.Strip);
        Assert.NotEqual(first, strip.Creative);

        banner.Destroy();
        Step();
        Assert.Null(banner.Strip);
        Assert.DoesNotContain(world.objects, o => o.name == "HouseBanner");
        // Goes past another refresh and its load. The count staying at five shows that a destroyed
        // banner no longer refreshes.
        clock.Advance(sdk.Options.BannerRefresh + Delay);
        Flush();
        Assert.Equal(5, recorder.Names.Count);
    }

    /// <summary>
    /// A host that waits on pending work would stall on a load whose answer can no longer come, so
    /// disposal has to release it at once. The network is disposed again when the test ends, so a
    /// second Dispose must do no harm.
    /// </summary>
    [Fact]
    public void Disposing_the_network_releases_the_host_from_loads_that_will_never_answer()
    {
        var ad = sdk.CreateRewardedAd(LocalAdUnits.REWARDED_THEME);
        ad.LoadAd(new AdRequest());
        Assert.Equal(1, world.pendingExternalWork);
        sdk.Dispose();
        Assert.Equal(0, world.pendingExternalWork);
        clock.Advance(Delay);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// Countdowns of 2 and 3 seconds are what the frame counts in the tests are based on; change
    /// them together.
    /// </summary>
    private LocalAdvertisingSdk Make(double fillRate) => new(world, new LocalAdvertisingOptions
    {
        LoadDelay = Delay,
        FillRate = fillRate,
        Time = clock,
        InterstitialSeconds = 2,
        RewardedSeconds = 3,
        BannerRefresh = TimeSpan.FromSeconds(30),
    });

    private IRewardedAd LoadedRewarded(string unit, AdRequest? request = null)
    {
        var ad = sdk.CreateRewardedAd(unit);
        // Attached before LoadAd so that the load's report cannot be missed. The recorder stays
        // attached, so later events of this advertisement land in the same list.
        recorder.Attach(ad);
        int before = recorder.Names.Count;
        ad.LoadAd(request ?? new AdRequest());
        clock.Advance(Delay);
        Assert.True(recorder.WaitFor(before + 1));
        // An earlier ad's late event can be the one counted: wait for this load itself.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!ad.IsLoaded() && DateTime.UtcNow < limit)
        {
            Thread.Sleep(1);
        }
        Assert.True(ad.IsLoaded());
        return ad;
    }

    // The network reports in order on one thread: once this runs, everything posted before it has.
    private void Flush()
    {
        using var done = new ManualResetEventSlim();
        // The callback joins the queue behind what is already there. Loads still waiting for the
        // manual clock are not in it, so advance the clock first.
        sdk.Initialize(done.Set);
        Assert.True(done.Wait(TimeSpan.FromSeconds(20)));
    }

    private void Step(int frames = 1)
    {
        // Doesn't wait for real time, unlike a host: the load delays here pass only when a test
        // advances the clock.
        for (int i = 0; i < frames; i++)
        {
            world.input.BeginFrame();
            world.Step(Frame);
        }
    }

    private void Click(UiButton button)
    {
        // Aims at the middle of the button as it is laid out now, so the button must already be on
        // screen. Press and release take one frame each, since both in one frame would leave no
        // held state between them; the position carries over to the second.
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
        world.input.BeginFrame();
        world.input.SetMousePosition(at);
        world.input.SetMouseButton(0, true);
        world.Step(Frame);
        world.input.BeginFrame();
        world.input.SetMouseButton(0, false);
        world.Step(Frame);
    }

    private static string Text(HouseAdOverlay overlay, string name) =>
        overlay.transform.Find(name)!.gameObject.GetComponent<UiText>()!.text;
}
