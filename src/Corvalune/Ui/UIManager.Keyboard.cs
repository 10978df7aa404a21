using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Session;

namespace Corvalune.Ui;

// Keyboard alternatives on the desktop: each key stands for a button of the screen on show.
public sealed partial class UIManager
{
    private void handleKeys()
    {
        var input = world.input;
        if (input.GetKeyDown(KeyCode.F12) && !GameManager.IS_PRODUCTION)
        {
            toggleDebugPanel();
        }
        if (shown(launchScreen) || shown(newAppVerScreen))
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            onBackKey();
        }
        else if (input.GetKeyDown(KeyCode.Return))
        {
            onEnterKey();
        }
    }

    // Back closes what lies on top: the alert, then a shop, then the pause screen; in a run it pauses.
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
        else if (shown(gamePlayUI))
        {
            press(pauseButton);
        }
    }

    private void onEnterKey()
    {
        if (shown(alertPanel))
        {
            press(alertCloseButton);
        }
        else if (shown(gameTitleUI) && GameManager.instance is { didStartGame: false })
        {
            startGame();
        }
    }

    private void press(UiButton? button)
    {
        if (button != null)
        {
            buttonOnClick(button);
        }
    }
}
