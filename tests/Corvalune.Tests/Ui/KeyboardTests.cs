/*
 * Plays the game's screens through simulated keys and gamepad input and checks where the focus
 * lands, what is stored and which screen shows. Each test builds its own rig, walks it to the
 * lobby or into a run, then sends input and steps the world. Focus is read from the event system
 * of the rig's world, while the chosen planet is read from a static on GameManager. The private
 * helpers cover pressing until a target is reached, holding a key and tapping a pad button.
 */
using System.Numerics;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Ui;

// Every screen by keys and the gamepad alone; nothing here touches the mouse.
public class KeyboardTests
{
    private static UiButton? Focused(MainSceneRig rig) => UiEventSystem.For(rig.world).focused;

    /// <summary>
    /// Reads the avatar's local X, so steering is judged by movement and not by input state. The
    /// path must exist, or the lookup throws.
    /// </summary>
    private static float AvatarX(MainSceneRig rig) => rig.world.Find("/PlayerContainer/Player")!.transform.localPosition.X;

    // Presses a key until the focus sits on the target (the first press may only show the focus).
    private static void PressUntilFocused(MainSceneRig rig, KeyCode key, UiButton target, int max = 12)
    {
        // Landing on the target is not enough: the focus must also be showing. At least one press
        // is made even if the target already has the focus.
        for (int i = 0; i < max; i++)
        {
            rig.Press(key);
            if (Focused(rig) == target && UiEventSystem.For(rig.world).showsFocus)
            {
                return;
            }
        }
        // Reports where the focus ended up, which tells a wrong route from a focus that never
        // moved.
        Assert.Fail($"{key} did not reach {target.name} in {max} presses (at {Focused(rig)?.name})");
    }

    /// <summary>
    /// The last step runs with the key up, so the release is seen before the caller goes on.
    /// </summary>
    private static void Hold(MainSceneRig rig, KeyCode key, int frames)
    {
        rig.world.input.SetKey(key, true);
        rig.Step(frames);
        rig.world.input.SetKey(key, false);
        rig.Step();
    }

    [Fact]
    public void A_whole_session_by_keys_alone_lobby_run_game_over_shop_a_life_skins_and_back()
    {
        // The 250 coins cover the 100-coin life bought later and leave 150 to check.
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_COIN", 250));
        rig.ReachLobbyScreen();

        // Enter plays; in the run the arrows steer and no focus shows.
        rig.Press(KeyCode.Return);
        rig.ReachRun();
        // A run can be reached while play is still frozen, and steering is measured from the
        // moment it moves freely.
        rig.StepUntil(() => rig.gm.isPlaying && !rig.gm.isFreezing, 300);
        float x = AvatarX(rig);
        Hold(rig, KeyCode.RightArrow, 20);
        Assert.True(AvatarX(rig) > x + 0.5f);
        rig.Press(KeyCode.DownArrow);
        Assert.False(UiEventSystem.For(rig.world).showsFocus);

        // Game over: Esc goes home.
        rig.Die();
        rig.Press(KeyCode.Escape);
        rig.ReachLobbyScreen();
        Assert.False(rig.gm.didStartGame);

        // Down shows the focus on play, Down again reaches the shop.
        PressUntilFocused(rig, KeyCode.DownArrow, rig.ui.shopButton!);
        rig.Press(KeyCode.Return);
        Assert.True(rig.ui.isFullShopShown);
        var shop = rig.ui.fullShop!;
        // The shop's panels are filled some frames after it opens, so its offers can't be looked
        // up at once.
        rig.StepUntil(() => shop.panelList.Count > 0, 10);
        // The shop opens on its first offer, not on its close button.
        rig.Step();
        Assert.Same(shop.getPurchaseItem("CoinPanel", "1"), Focused(rig));

        // Tab to the life for 100 coins and buy it.
        var lifeForCoins = shop.getPurchaseItem("LifePanel", "3")!;
        PressUntilFocused(rig, KeyCode.Tab, lifeForCoins);
        rig.Press(KeyCode.Return);
        // The fallback of -1 differs from any expected balance, so a missing coin key can't pass:
        // 250 - 100 is 150, with one life gained.
        Assert.Equal((150, 1), (rig.store.GetInt("PLAYER_NUM_COIN", -1), rig.store.GetInt("PLAYER_NUM_LIFE", 0)));

        // Back to the lobby with the focus where it was; Right goes to the skins, not to the next planet.
        int planet = GameManager.initPlanet;
        rig.Press(KeyCode.Escape);
        Assert.True(rig.ui.isLobbyShown);
        Assert.Same(rig.ui.shopButton, Focused(rig));
        rig.Press(KeyCode.RightArrow);
        Assert.Same(rig.ui.skinButton, Focused(rig));
        // Right turns the planets when play has the focus, so an unchanged planet proves that this
        // press moved the focus instead.
        Assert.Equal(planet, GameManager.initPlanet);
        rig.Press(KeyCode.Return);
        Assert.True(rig.ui.skinShopPanel!.activeSelf);
        rig.Step(5);
        // The focus walks down into the skin tiles.
        for (int i = 0; i < 3; i++)
        {
            // Three presses go past whatever sits above the tiles; the checks below accept any
            // skin tile and not one fixed tile.
            rig.Press(KeyCode.DownArrow);
        }
        var tile = Focused(rig);
        Assert.NotNull(tile);
        Assert.True(tile.transform.IsChildOf(rig.ui.skinShopPanel.transform));
        Assert.StartsWith("SkinItem", tile.name, StringComparison.Ordinal);
        rig.Press(KeyCode.Escape);
        Assert.True(rig.ui.isLobbyShown);
        Assert.False(rig.ui.skinShopPanel.activeSelf);
        Assert.Same(rig.ui.skinButton, Focused(rig));
    }

    [Theory]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.Escape, false)]
    public void Game_over_answers_enter_with_a_retry_and_esc_with_home(KeyCode key, bool retried)
    {
        // Two lives make the revive offer affordable, so the final count can show that neither
        // answer used one.
        using var rig = OverlayDriver.Rig(s => s.SetInt("PLAYER_NUM_LIFE", 2));
        rig.StartRun();
        // Steering left into the death: the held arrow does not run on over the game-over buttons.
        rig.world.input.SetKey(KeyCode.LeftArrow, true);
        rig.Die();
        // A held arrow that repeated into the menu would move the focus off retry during these 60
        // frames.
        rig.Step(60);
        rig.world.input.SetKey(KeyCode.LeftArrow, false);
        Assert.True(rig.ui.isRevivePanelShown);
        Assert.Same(rig.ui.retryButton, UiEventSystem.For(rig.world).EnsureFocus());
        rig.Press(key);
        // Both answers pass through the lobby state, and the extra frames let a retry start its
        // run before the two are told apart.
        rig.ReachLobby();
        rig.Step(5);
        Assert.Equal(retried, rig.gm.didStartGame);
        Assert.Equal(!retried, rig.ui.isLobbyShown);
        // Neither spent the life the revive offered.
        Assert.Equal(2, rig.store.GetInt("PLAYER_NUM_LIFE", 0));
    }

    /// <summary>
    /// Left and Right have two meanings here: with play focused they change the planet, elsewhere
    /// they move the focus.
    /// </summary>
    [Fact]
    public void The_lobbys_left_and_right_turn_the_planets_from_play_and_move_the_focus_elsewhere()
    {
        using var rig = OverlayDriver.Rig();
        rig.ReachLobbyScreen();
        int count = rig.gm.planetList.Count;
        int start = GameManager.initPlanet;

        rig.Press(KeyCode.RightArrow);
        // The modulo wraps the last planet to the first, and the stored key must follow at once.
        Assert.Equal((start + 1) % count, GameManager.initPlanet);
        Assert.Equal(GameManager.initPlanet, rig.store.GetInt("INIT_PLANET", -1));
        rig.Press(KeyCode.UpArrow);
        Assert.Same(rig.ui.startButton, Focused(rig));
        rig.Press(KeyCode.LeftArrow);
        rig.Press(KeyCode.LeftArrow);
        // One step right and two left end one before the start. Adding count first keeps the
        // remainder from going negative: with 6 planets, start 0 gives 5.
        Assert.Equal((start + count - 1) % count, GameManager.initPlanet);
        Assert.Same(rig.ui.startButton, Focused(rig));

        rig.Press(KeyCode.DownArrow);
        Assert.Same(rig.ui.shopButton, Focused(rig));
        rig.Press(KeyCode.LeftArrow);
        // Nothing lies to the left of the shop button, so the focus stays and the press must not
        // fall through to the planets.
        Assert.Same(rig.ui.shopButton, Focused(rig));
        Assert.Equal((start + count - 1) % count, GameManager.initPlanet);
    }

    [Fact]
    public void A_gamepad_plays_steers_pauses_and_resumes()
    {
        using var rig = OverlayDriver.Rig();
        // Connected before the lobby is reached, so the hint text is already the gamepad's when it
        // is checked.
        rig.world.input.SetGamepadConnected(true);
        rig.ReachLobbyScreen();
        Assert.Equal(Corvalune.Ui.UIManager.GamepadHint, rig.ui.keyHintText!.text);

        int planet = GameManager.initPlanet;
        Tap(rig, GamepadButton.RightShoulder);
        Assert.Equal((planet + 1) % rig.gm.planetList.Count, GameManager.initPlanet);
        Tap(rig, GamepadButton.LeftShoulder);
        Assert.Equal(planet, GameManager.initPlanet);

        Tap(rig, GamepadButton.A);
        rig.ReachRun();
        rig.StepUntil(() => rig.gm.isPlaying && !rig.gm.isFreezing, 300);
        float x = AvatarX(rig);
        rig.world.input.SetGamepadStick(new Vector2(-1f, 0f));
        rig.Step(20);
        // The stick is centred before the position is read again, so no leftover push blurs the
        // dead zone check.
        rig.world.input.SetGamepadStick(Vector2.Zero);
        Assert.True(AvatarX(rig) < x - 0.5f);
        x = AvatarX(rig);
        // Inside the dead zone nothing moves.
        rig.world.input.SetGamepadStick(new Vector2(0.15f, 0f));
        rig.Step(20);
        // Exact equality is meant: a tilt of 0.15 must give no drift at all over 20 frames.
        Assert.Equal(x, AvatarX(rig));

        Tap(rig, GamepadButton.Start);
        Assert.True(rig.ui.isPauseShown);
        Assert.False(rig.gm.isPlaying);
        Tap(rig, GamepadButton.B);
        Assert.False(rig.ui.isPauseShown);
        Assert.True(rig.gm.isPlaying);
    }

    [Fact]
    public void The_settings_drawer_quits_where_the_host_can_and_esc_closes_it()
    {
        int quits = 0;
        // The quit callback stands for a host that can close the game; here it just counts, so the
        // test carries on after quitting.
        using var rig = OverlayDriver.Rig(quit: () => quits++);
        rig.ReachLobbyScreen();
        PressUntilFocused(rig, KeyCode.Tab, rig.ui.settingsButton!);
        rig.Press(KeyCode.Return);
        Assert.True(rig.ui.isSettingsOn);
        // Gives the drawer's opening time to finish before the focus walks down into it.
        rig.Step(30);
        PressUntilFocused(rig, KeyCode.DownArrow, rig.ui.quitButton!);
        rig.Press(KeyCode.Return);
        Assert.Equal(1, quits);

        rig.Press(KeyCode.Escape);
        Assert.False(rig.ui.isSettingsOn);
        rig.Step(30);
        // A closed drawer's buttons take no focus.
        Assert.DoesNotContain(rig.ui.quitButton, UiEventSystem.For(rig.world).FocusCandidates());

        // A rig without a quit callback must hide the button altogether and not show one that does
        // nothing.
        using var headless = OverlayDriver.Rig();
        headless.ReachLobbyScreen();
        Assert.False(headless.ui.quitButton!.gameObject.activeSelf);
    }

    private static void Tap(MainSceneRig rig, GamepadButton button)
    {
        // The tap is set between the start of the frame and the world step, so that step is the
        // one that sees it.
        rig.world.input.BeginFrame();
        rig.world.input.TapGamepadButton(button);
        rig.world.Step(MainSceneRig.Frame);
    }
}
