using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Ui;

// The keyboard and the gamepad: on every menu a focus that the arrows, the d-pad, the stick
// and Tab move and Enter or A presses; Esc or B goes back. In a run the arrows steer (the
// player's part) and only the pause keys act here.
public sealed partial class UIManager
{
    private readonly UiNavigationInput navigation = new();

    /// <summary>The settings drawer's quit button: shown only where the host can end the game.</summary>
    public UiButton? quitButton;

    /// <summary>The lobby's line naming the keys; it names the gamepad's buttons once one is connected.</summary>
    public UiText? keyHintText;

    public const string KeyHint = "ENTER PLAY  ·  ↑ ↓ TAB CHOOSE  ·  ← → PLANET  ·  ESC BACK";
    public const string GamepadHint = "A PLAY  ·  D-PAD CHOOSE  ·  LB RB PLANET  ·  B BACK";

    private UiEventSystem events => UiEventSystem.For(world);

    // The main action of each screen takes the focus when the screen appears.
    private void setUpKeyboard()
    {
        setFocusPriority(alertCloseButton, 30);
        setFocusPriority(startButton, 20);
        setFocusPriority(retryButton, 20);
        setFocusPriority(pausePanelContinueButton, 20);
        setFocusPriority(appUpdateButton, 20);
        // A shop opens on its first offer; its close button is one Esc away anyway.
        setFocusPriority(topShop?.closeButton, -1);
        setFocusPriority(fullShop?.closeButton, -1);
        setFocusPriority(skinShopPanel?.GetComponent<Shop.SkinShopPanel>()?.closeButton, -1);
        // Esc and Start pause a run; the pause mark is not a menu stop.
        if (pauseButton != null)
        {
            pauseButton.focusable = false;
        }
        wire(quitButton);
        setActive(quitButton?.gameObject, GameServices.For(world).quit != null);
    }

    private static void setFocusPriority(UiButton? button, int priority)
    {
        if (button != null)
        {
            button.focusPriority = priority;
        }
    }

    private void handleKeys()
    {
        var input = world.input;
        navigation.Update(input, world.time.unscaledDeltaTime);
        if (input.GetKeyDown(KeyCode.F12) && !GameManager.IS_PRODUCTION)
        {
            toggleDebugPanel();
        }
        bool steering = isSteering();
        var system = events;
        system.navigationEnabled = !steering && !shown(launchScreen);
        // The counters open the top shop only where their plus marks show.
        if (coinPanel != null)
        {
            coinPanel.focusable = shown(buyCoinPlus);
        }
        if (lifePanel != null)
        {
            lifePanel.focusable = shown(buyLifePlus);
        }
        if (keyHintText != null)
        {
            keyHintText.text = input.gamepadConnected ? GamepadHint : KeyHint;
        }
        if (steering)
        {
            // The arrows held to steer do not run on into the next menu.
            navigation.IgnoreHeld();
        }
        bool shoulder = input.GetGamepadButtonDown(GamepadButton.LeftShoulder) || input.GetGamepadButtonDown(GamepadButton.RightShoulder);
        if (shown(launchScreen) || (!navigation.any && !shoulder))
        {
            return;
        }
        if (steering)
        {
            if (navigation.cancel || navigation.start)
            {
                press(pauseButton);
            }
            return;
        }
        if (navigation.cancel)
        {
            onBackKey();
        }
        else if (navigation.start)
        {
            onStartKey();
        }
        else if (navigation.submit)
        {
            onEnterKey();
        }
        else if (navigation.tab != 0)
        {
            system.FocusNext(backwards: navigation.tab < 0);
        }
        else if (navigation.move is { } direction)
        {
            onMoveKey(direction);
        }
        else if (shoulder && isLobbyOnTop())
        {
            // The shoulder buttons turn the planets wherever the focus is.
            press(input.GetGamepadButtonDown(GamepadButton.LeftShoulder) ? selectPlanetLeftButton : selectPlanetRightButton);
        }
    }

    // A run on show with nothing over it: the arrows belong to the avatar.
    private bool isSteering()
        => shown(gamePlayUI) && !shown(pausePanel) && !shown(gameOverPanel) && !shown(alertPanel);

    private bool isLobbyOnTop()
        => shown(gameTitleUI) && !shown(alertPanel) && !shown(newAppVerScreen);

    // Back closes what lies on top: the alert, then a shop, the pause screen, the game-over
    // screen (home) or the settings drawer.
    private void onBackKey()
    {
        if (shown(alertPanel))
        {
            press(alertCloseButton);
        }
        else if (shown(topShopPanel) || shown(fullShopPanel) || shown(skinShopPanel))
        {
            closeShopPanel();
        }
        else if (shown(pausePanel))
        {
            press(pausePanelContinueButton);
        }
        else if (shown(gameOverPanel))
        {
            press(homeButton);
        }
        else if (isLobbyOnTop() && isSettingsOn)
        {
            press(settingsButton);
        }
    }

    // The gamepad's Start: play from the lobby, resume a paused run, retry after a death.
    private void onStartKey()
    {
        if (shown(alertPanel))
        {
            press(alertCloseButton);
        }
        else if (shown(pausePanel))
        {
            press(pausePanelContinueButton);
        }
        else if (shown(gameOverPanel))
        {
            press(retryButton);
        }
        else if (isLobbyOnTop() && !shown(topShopPanel) && !shown(fullShopPanel) && !shown(skinShopPanel))
        {
            startGame();
        }
    }

    private void onEnterKey()
    {
        if (events.SubmitFocus())
        {
            return;
        }
        if (shown(alertPanel))
        {
            press(alertCloseButton);
        }
        else if (shown(gameTitleUI) && GameManager.instance is { didStartGame: false })
        {
            startGame();
        }
    }

    // In the lobby Left and Right turn the planets while the focus is on the play button or
    // the planet arrows (or not shown); elsewhere every arrow moves the focus.
    private void onMoveKey(UiNavDirection direction)
    {
        var system = events;
        if (direction is UiNavDirection.Left or UiNavDirection.Right && isLobbyOnTop() && turnsPlanets(system))
        {
            press(direction == UiNavDirection.Left ? selectPlanetLeftButton : selectPlanetRightButton);
            return;
        }
        system.MoveFocus(direction);
    }

    private bool turnsPlanets(UiEventSystem system)
    {
        var focus = system.focusVisible ? system.EnsureFocus() : null;
        return focus == null || focus == startButton || focus == selectPlanetLeftButton || focus == selectPlanetRightButton;
    }

    private void quitGame()
    {
        SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonSelect);
        GameServices.For(world).quit?.Invoke();
    }

    private void press(UiButton? button)
    {
        if (button != null)
        {
            buttonOnClick(button);
        }
    }
}
