/*
 * Drives the two debug panels, one on the title screen and one in the run, through real clicks,
 * direct handler calls, F12 and a shake. The lobby tests open their panel with OpenLobbyPanel,
 * press buttons and compare the running values with the label texts. Most lobby changes stay in
 * memory until Apply compares them with the store, writes the differences and reloads the scene,
 * whereas a speed change in the run is stored at once. The level and skin live in static fields of
 * GameManager, so they are read without going through the rig.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Ui;

public class DebugPanelTests
{
    [Fact]
    public void The_panels_start_hidden_with_capital_labels_whatever_is_stored()
    {
        using var rig = OverlayDriver.Rig(s =>
        {
            // A stored 1 does not reopen the panels: debug mode is off after every value below has
            // been loaded.
            s.SetInt("isDebugMode", 1);
            s.SetInt("INIT_LEVEL", 3);
            s.SetInt("INIT_AVATAR_INDEX", 2);
            s.SetFloat("ITEM_SPACE_Z", 5.5f);
        });
        rig.Step();
        Assert.False(rig.ui.isDebugMode);
        Assert.False(rig.ui.gameTitleDebugPanel!.activeSelf || rig.ui.gamePlayDebugPanel!.activeSelf);
        // Labels filled at start are in capitals, while a press on level or skin writes "Level 0"
        // or "Skin 4". The tests below use that difference to tell a refreshed label from an
        // untouched one.
        Assert.Equal(("LEVEL 3", "SKIN 2", "ITEM SPACE 5.5"), (rig.ui.levelText!.text, rig.ui.skinText!.text, rig.ui.itemSpaceText!.text));
    }

    [Fact]
    public void The_level_goes_down_to_0_and_up_to_10_and_no_further()
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("INIT_LEVEL", 1));
        OpenLobbyPanel(rig);
        rig.Click(rig.ui.levelMinusButton!);
        Assert.Equal((0, "Level 0"), (GameManager.initLevel, rig.ui.levelText!.text));
        rig.Click(rig.ui.levelMinusButton!);
        Assert.Equal((0, "Level 0"), (GameManager.initLevel, rig.ui.levelText.text));
        // Set behind the panel's back, so the label still reads "Level 0". The refused press at 10
        // must leave that text alone, which shows that a refusal skips the label as well as the
        // value.
        GameManager.initLevel = 10;
        rig.Click(rig.ui.levelPlusButton!);
        Assert.Equal(10, GameManager.initLevel);
        Assert.Equal("Level 0", rig.ui.levelText.text);
        GameManager.initLevel = 9;
        rig.Click(rig.ui.levelPlusButton!);
        Assert.Equal((10, "Level 10"), (GameManager.initLevel, rig.ui.levelText.text));
    }

    /// <summary>
    /// The index runs from 0 to 4. The first two cases press against a limit and keep the capital
    /// label from the start; the other two move by one and rewrite it.
    /// </summary>
    [Theory]
    [InlineData(0, "SkinMinusButton", 0, "SKIN 0")]
    [InlineData(4, "SkinPlusButton", 4, "SKIN 4")]
    [InlineData(3, "SkinPlusButton", 4, "Skin 4")]
    [InlineData(1, "SkinMinusButton", 0, "Skin 0")]
    public void The_skin_stays_within_the_item_colours(int from, string button, int to, string label)
    {
        using var rig = OverlayDriver.Rig(s => s.SetInt("INIT_AVATAR_INDEX", from));
        OpenLobbyPanel(rig);
        rig.Click(button == "SkinPlusButton" ? rig.ui.skinPlusButton! : rig.ui.skinMinusButton!);
        Assert.Equal((to, label), (GameManager.initAvatarIndex, rig.ui.skinText!.text));
    }

    /// <summary>
    /// Steps are 1 wide and a step that would end below 5 is refused, not clamped: 6 goes to 5, but
    /// 5.5 stays at 5.5 because 4.5 would be too low.
    /// </summary>
    [Theory]
    [InlineData(6f, "ItemSpaceMinusButton", 5f, "ITEM SPACE 5")]
    [InlineData(5.5f, "ItemSpaceMinusButton", 5.5f, "ITEM SPACE 5.5")]
    [InlineData(5f, "ItemSpaceMinusButton", 5f, "ITEM SPACE 5")]
    [InlineData(30f, "ItemSpacePlusButton", 31f, "ITEM SPACE 31")]
    [InlineData(5.5f, "ItemSpacePlusButton", 6.5f, "ITEM SPACE 6.5")]
    public void The_item_space_never_goes_below_5(float from, string button, float to, string label)
    {
        using var rig = OverlayDriver.Rig(s => s.SetFloat("ITEM_SPACE_Z", from));
        OpenLobbyPanel(rig);
        rig.Click(button == "ItemSpacePlusButton" ? rig.ui.itemSpacePlusButton! : rig.ui.itemSpaceMinusButton!);
        Assert.Equal(to, rig.items.currItemSpaceZ);
        Assert.Equal(label, rig.ui.itemSpaceText!.text);
    }

    [Fact]
    public void Pattern_and_ads_toggles_flip_the_running_values_and_their_labels()
    {
        using var rig = OverlayDriver.Rig();
        OpenLobbyPanel(rig);
        Assert.Equal(("NO", "YES"), (Label(rig.ui.havePatternButton!), Label(rig.ui.haveAdsButton!)));
        rig.Click(rig.ui.havePatternButton!);
        rig.Click(rig.ui.haveAdsButton!);
        Assert.Equal((true, false), (rig.gm.havePattern, rig.gm.haveAds));
        Assert.Equal(("YES", "NO"), (Label(rig.ui.havePatternButton!), Label(rig.ui.haveAdsButton!)));
        // Toggling touches only the running values; the key appears in the store once Apply is
        // pressed.
        Assert.False(rig.store.HasKey("HAVE_ADS"));
    }

    [Fact]
    public void Apply_with_nothing_changed_does_not_reload()
    {
        // These stored values equal the ones the game runs with, so Apply finds no difference to
        // write.
        using var rig = OverlayDriver.Rig(s =>
        {
            s.SetInt("INIT_LEVEL", 1);
            s.SetInt("INIT_AVATAR_INDEX", 1);
            s.SetFloat("ITEM_SPACE_Z", 30f);
            s.SetInt("HAVE_PATTERN", 0);
            s.SetInt("HAVE_ADS", 1);
        });
        OpenLobbyPanel(rig);
        // Read after the lobby is up, so that loads made on the way there do not count.
        int loads = rig.world.scenes.loadCount;
        rig.Click(rig.ui.applyButton!);
        Assert.Equal(loads, rig.world.scenes.loadCount);
    }

    [Fact]
    public void Apply_writes_what_differs_from_the_store_and_reloads()
    {
        using var rig = OverlayDriver.Rig();
        OpenLobbyPanel(rig);
        rig.Click(rig.ui.levelPlusButton!);
        rig.Click(rig.ui.itemSpaceMinusButton!);
        int loads = rig.world.scenes.loadCount;
        rig.Click(rig.ui.applyButton!);
        Assert.Equal(loads + 1, rig.world.scenes.loadCount);
        Assert.Equal(2, rig.store.GetInt("INIT_LEVEL", -1));
        // The skin was not touched, yet its running value 1 is written because the store held
        // nothing equal to it.
        Assert.Equal(1, rig.store.GetInt("INIT_AVATAR_INDEX", -1));
        Assert.Equal(29f, rig.store.GetFloat("ITEM_SPACE_Z", -1f));
        // Never stored counts as off: advertisements on are written as 1, the pattern off is left alone.
        Assert.Equal(1, rig.store.GetInt("HAVE_ADS", -1));
        Assert.False(rig.store.HasKey("HAVE_PATTERN"));
        rig.Step();
        // The fresh scene reads the stored level back, and its label is again in the capital form.
        Assert.Equal("LEVEL 2", rig.ui.levelText!.text);
    }

    [Fact]
    public void The_run_panel_steps_the_speed_and_stores_it_and_toggles_damage()
    {
        using var rig = OverlayDriver.Rig(development: true);
        rig.StartRun();
        rig.ui.toggleDebugPanel();
        float speed = rig.gm.currGameSpeed;
        rig.Click(rig.ui.speedUpButton!);
        Assert.Equal(speed + 2, rig.gm.currGameSpeed);
        // The invariant culture keeps a decimal point in the expected text whatever the machine's
        // locale.
        Assert.Equal("SPEED " + (speed + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.ui.speedText!.text);
        Assert.Equal(speed + 2, rig.store.GetFloat("GAME_SPEED", -1f));
        rig.Click(rig.ui.speedDownButton!);
        // One step is 2 either way, so down after up returns to the first speed, and the road
        // follower has to receive it too.
        Assert.Equal(speed, rig.follower.speed);

        Assert.Equal("YES", Label(rig.ui.haveDamageButton!));
        rig.Click(rig.ui.haveDamageButton!);
        Assert.False(Corvalune.Player.PlayerController.instance!.canDamage);
        Assert.Equal("NO", Label(rig.ui.haveDamageButton!));
    }

    [Fact]
    public void Presses_that_reach_the_hidden_panels_change_nothing()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        float speed = rig.gm.currGameSpeed;
        int level = GameManager.initLevel;
        foreach (var button in new[] { rig.ui.speedUpButton!, rig.ui.haveDamageButton!, rig.ui.levelPlusButton!, rig.ui.applyButton! })
        {
            // Calling the handler directly skips the hit test, so the refusal has to come from the
            // handler itself and not from the panel being invisible.
            rig.ui.buttonOnClick(button);
        }
        Assert.Equal((speed, level), (rig.gm.currGameSpeed, GameManager.initLevel));
        Assert.True(Corvalune.Player.PlayerController.instance!.canDamage);
        Assert.False(rig.store.HasKey("GAME_SPEED"));
    }

    [Fact]
    public void Speed_labels_use_the_shortest_decimal()
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        rig.ui.updateSpeed(52.5f);
        Assert.Equal("SPEED 52.5", rig.ui.speedText!.text);
        rig.ui.updateSpeed(50f);
        Assert.Equal("SPEED 50", rig.ui.speedText.text);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void F12_and_a_shake_toggle_the_panels_only_in_development_builds(bool development, bool toggles)
    {
        using var rig = OverlayDriver.Rig(development: development);
        rig.ReachLobbyScreen();
        rig.Press(KeyCode.F12);
        Assert.Equal(toggles, rig.ui.gameTitleDebugPanel!.activeSelf);
        Assert.Equal(toggles, rig.ui.isDebugMode);
        if (toggles)
        {
            Assert.Equal(1, rig.store.GetInt("isDebugMode", -1));
        }

        // A shake: the accelerometer jumps well past the threshold.
        rig.world.input.SetAcceleration(new Vector3(0f, 0f, 6f));
        rig.Step();
        rig.world.input.SetAcceleration(Vector3.Zero);
        Assert.False(rig.ui.isDebugMode);
        Assert.Equal(toggles ? 0 : -1, rig.store.GetInt("isDebugMode", -1));
    }

    /// <summary>
    /// Opens the panel by calling the toggle itself, which works without a development build. The
    /// lobby must be up first, and the final check stops a test early if the clicks that follow
    /// would hit a hidden panel.
    /// </summary>
    private static void OpenLobbyPanel(MainSceneRig rig)
    {
        rig.ReachLobbyScreen();
        rig.ui.toggleDebugPanel();
        rig.Step();
        Assert.True(rig.ui.gameTitleDebugPanel!.activeSelf);
    }

    private static string Label(UiButton button) => button.transform.GetChild(0).gameObject.GetComponent<UiText>()!.text;
}
