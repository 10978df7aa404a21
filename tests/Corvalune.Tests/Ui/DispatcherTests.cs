/*
 * Covers the single handler behind the overlay's buttons, which picks its action from the name of
 * the pressed object. A table ties fields of UIManager to the names their scene objects must
 * carry, and one test walks it to check name, position and size. The remaining tests send presses,
 * keys and an achievement notice through the running overlay and look at what reaches the game. A
 * press resets the idle timer even when it is refused or has no action.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Player;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public class DispatcherTests
{
    // The scene contract: each field's object carries the name the dispatcher acts on.
    public static TheoryData<string, string> ButtonNames => new()
    {
        { nameof(UIManager.appUpdateButton), "AppUpdateButton" },
        { nameof(UIManager.levelPlusButton), "LevelPlusButton" },
        { nameof(UIManager.levelMinusButton), "LevelMinusButton" },
        { nameof(UIManager.skinPlusButton), "SkinPlusButton" },
        { nameof(UIManager.skinMinusButton), "SkinMinusButton" },
        { nameof(UIManager.itemSpacePlusButton), "ItemSpacePlusButton" },
        { nameof(UIManager.itemSpaceMinusButton), "ItemSpaceMinusButton" },
        { nameof(UIManager.applyButton), "ApplyButton" },
        { nameof(UIManager.havePatternButton), "HavePatternButton" },
        { nameof(UIManager.haveAdsButton), "HaveAdsButton" },
        { nameof(UIManager.pauseButton), "PauseButton" },
        { nameof(UIManager.speedUpButton), "SpeedUpButton" },
        { nameof(UIManager.speedDownButton), "SpeedDownButton" },
        { nameof(UIManager.haveDamageButton), "HaveDamageButton" },
        { nameof(UIManager.coinPanel), "CoinPanel" },
        { nameof(UIManager.lifePanel), "LifePanel" },
        { nameof(UIManager.shopButton), "ShopButton" },
        { nameof(UIManager.skinButton), "SkinButton" },
        { nameof(UIManager.settingsButton), "SettingsButton" },
        { nameof(UIManager.vibrationButton), "VibrationButton" },
        { nameof(UIManager.soundButton), "SoundButton" },
        { nameof(UIManager.selectPlanetLeftButton), "SelectPlanetLeftButton" },
        { nameof(UIManager.selectPlanetRightButton), "SelectPlanetRightButton" },
        { nameof(UIManager.retryButton), "RetryButton" },
        { nameof(UIManager.homeButton), "HomeButton" },
        { nameof(UIManager.pausePanelContinueButton), "ContinueButton" },
        { nameof(UIManager.pausePanelHomeButton), "HomeButton" },
        { nameof(UIManager.rewardAdsButton), "RewardAdsButton" },
        { nameof(UIManager.reviveLifeButton), "ReviveLifeButton" },
        { nameof(UIManager.starButton), "StarButton" },
        { nameof(UIManager.freezerButton), "FreezerButton" },
        { nameof(UIManager.ReducerButton), "ReducerButton" },
        { nameof(UIManager.alertCloseButton), "AlertCloseButton" },
        { nameof(UIManager.startButton), "StartButton" },
    };

    [Theory]
    [MemberData(nameof(ButtonNames))]
    public void Every_button_is_named_for_the_dispatcher_and_lies_on_the_screen(string field, string name)
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        // The field is found by reflection from its name, so it has to be public and hold a
        // UiButton, or the test fails here.
        var button = (UiButton)typeof(UIManager).GetField(field)!.GetValue(rig.ui)!;
        Assert.Equal(name, button.gameObject.name);
        button.gameObject.SetActive(true);
        // Many of these buttons sit in panels that are hidden at start, so the whole chain of
        // parents is switched on before measuring.
        for (var t = button.transform.parent; t != null; t = t.parent)
        {
            t.gameObject.SetActive(true);
        }
        // A parent's scale carries into the screen rectangle; full scale here keeps the settings
        // buttons from being measured shrunken.
        rig.ui.SettingsArea!.transform.localScale = System.Numerics.Vector3.One;
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        // The limits are the 1080 by 1920 reference screen, and a button may touch the edge but
        // not cross it.
        Assert.True(rect.x >= 0 && rect.y >= 0 && rect.max.X <= 1080 && rect.max.Y <= 1920, $"{name} at {rect}");
        // Big enough for a finger on a phone and a mouse at half size.
        Assert.True(rect.width >= 88 && rect.height >= 88, $"{name} is {rect.width} x {rect.height}");
    }

    [Fact]
    public void The_revive_offer_lies_inside_the_game_over_screen()
    {
        using var rig = OverlayDriver.Rig();
        rig.Step();
        // As a child of the game-over screen, the offer disappears together with it.
        Assert.True(rig.ui.revivePanel!.transform.IsChildOf(rig.ui.gameOverPanel!.transform));
        Assert.NotNull(rig.ui.rewardAdsButton!.transform.Find("Mask")!.gameObject.GetComponent<CountDownMask>());
        Assert.NotNull(rig.ui.reviveLifeButton!.transform.Find("UseLifeText"));
    }

    [Theory]
    [InlineData("NoSuchButton")]
    [InlineData("StartButton")]
    [InlineData("FreezerButton")]
    [InlineData("startbutton")]
    public void Presses_without_an_action_only_reset_the_idle_timer(string name)
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        // Any value above 0 would do; it only has to make the reset visible.
        rig.gm.idleTime = 12f;
        var button = rig.ui.freezerButton!;
        // One button stands in for all cases: renaming its object is enough, since the handler
        // goes by the object's name and not by the field that holds it.
        button.gameObject.name = name;
        rig.ui.buttonOnClick(button);
        Assert.Equal(0f, rig.gm.idleTime);
        Assert.DoesNotContain("btn_select", rig.sound.requestedSfx);
        Assert.False(rig.gm.didStartGame);
    }

    [Fact]
    public void Refused_presses_still_reset_the_idle_timer()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        rig.gm.idleTime = 12f;
        // There is no run to pause in the lobby, so the press is refused, but the player was
        // active and the timer must know.
        rig.ui.buttonOnClick(rig.ui.pauseButton!);
        Assert.Equal(0f, rig.gm.idleTime);
    }

    [Fact]
    public void Esc_and_enter_close_an_alert_before_anything_else()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        rig.ui.showAlert("Not enough coins");
        Assert.Equal("Not enough coins", rig.ui.alertText!.text);
        rig.Press(KeyCode.Return);
        Assert.False(rig.ui.isAlertShown);
        // Enter must be used up by the alert; if it also reached the lobby, closing a message
        // would start a run.
        Assert.False(rig.gm.didStartGame);
        rig.ui.showAlert("again");
        rig.Press(KeyCode.Escape);
        Assert.False(rig.ui.isAlertShown);
        // Likewise, Escape closes the alert and leaves the lobby beneath it standing.
        Assert.True(rig.ui.isLobbyShown);
    }

    [Fact]
    public void The_star_and_reducer_skills_act_on_the_avatar()
    {
        using var rig = OverlayDriver.Rig();
        rig.StartRun();
        rig.ui.buttonOnClick(rig.ui.starButton!);
        Assert.False(PlayerController.instance!.canDamage);
        // Taken after the star press, so the comparison below measures the reducer alone.
        float speed = rig.gm.currGameSpeed;
        rig.ui.buttonOnClick(rig.ui.ReducerButton!);
        rig.Step();
        // The reducer halves the speed at which the avatar follows the road, compared here to one
        // decimal place.
        Assert.Equal(speed * 0.5f, rig.follower.speed, 1);
    }

    [Fact]
    public void Unlock_notices_of_achievements_appear_as_toasts()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        // Invoked as the achievement code would, to prove that the overlay has attached itself to
        // this static hook.
        Corvalune.Shop.AchievementManager.onUnlockToast("Moon unlocked");
        rig.Step(2);
        // The toast is looked up by path, container first, so it must hang directly under the
        // toast container.
        var toast = rig.world.Find(OverlayBuilder.ToastContainerName + "/" + ToastManager.ToastPanelName);
        Assert.NotNull(toast);
        Assert.Equal("Moon unlocked", toast!.transform.Find("Text")!.gameObject.GetComponent<UiText>()!.text);
    }
}
