/*
 * Turns presses of the screen's buttons into actions. wireButtons gives each button present a
 * listener that leads to buttonOnClick, which passes the name of the pressed object to dispatch,
 * and a name dispatch doesn't know goes on to dispatchDebug. The actions change shared state held
 * elsewhere: running values in GameManager, stored settings in PlayerPrefs, and the panels'
 * visibility. Because the choice rests on object names, renaming a button's object without
 * changing its case label disconnects its action. The store page helpers at the end read the
 * address from remote configuration and accept only http and https.
 */
using System.Text.Json;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Player;
using Corvalune.Session;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    /// <summary>Seconds of play after which a death always brings the interstitial on retry.</summary>
    public const float LONG_RUN_TIME = 15f;

    /// <summary>
    /// Opens a web address outside the game (the host sets it; it is only ever handed http
    /// and https addresses). Without one the address is only logged.
    /// </summary>
    public static Action<string>? openUrl { get => PerWorld<WorldHooks>.read.openUrl; set => PerWorld<WorldHooks>.write.openUrl = value; }

    /// <summary>Runs the action of the pressed button, chosen by the name of its object.</summary>
    public void buttonOnClick(UiButton button)
    {
        // Checked before the try, so a null button throws without touching the idle time.
        ArgumentNullException.ThrowIfNull(button);
        try
        {
            // An exception from the action still reaches the caller, but the finally block has
            // reset the idle time by then.
            dispatch(button.gameObject.name);
        }
        finally
        {
            // The lobby's idle advertisement counts from the last press, whatever it did.
            if (GameManager.instance is { } gm)
            {
                gm.idleTime = 0;
            }
        }
    }

    // Every button but start, in the order of the dispatcher's table.
    private void wireButtons()
    {
        // Wire each button only once: every call to wire adds a new listener, so a second one
        // would dispatch a press twice and a toggle such as sound would undo itself.
        wire(levelPlusButton);
        wire(levelMinusButton);
        wire(skinPlusButton);
        wire(skinMinusButton);
        wire(itemSpacePlusButton);
        wire(itemSpaceMinusButton);
        wire(applyButton);
        wire(havePatternButton);
        wire(haveAdsButton);
        wire(pauseButton);
        wire(speedUpButton);
        wire(speedDownButton);
        wire(haveDamageButton);
        wire(coinPanel);
        wire(lifePanel);
        wire(shopButton);
        wire(skinButton);
        wire(settingsButton);
        wire(vibrationButton);
        wire(soundButton);
        wire(selectPlanetLeftButton);
        wire(selectPlanetRightButton);
        wire(retryButton);
        wire(homeButton);
        wire(pausePanelContinueButton);
        wire(pausePanelHomeButton);
        wire(rewardAdsButton);
        wire(reviveLifeButton);
        wire(starButton);
        wire(freezerButton);
        wire(ReducerButton);
        wire(alertCloseButton);
    }

    /// <summary>
    /// A button this screen lacks is skipped. The listener holds the button rather than its name,
    /// so the name that counts is the one the object has when pressed.
    /// </summary>
    private void wire(UiButton? button)
    {
        if (button != null)
        {
            button.onClick.AddListener(() => buttonOnClick(button));
        }
    }

    private void dispatch(string name)
    {
        // Null when no session exists, so each case that needs it checks first and otherwise does
        // nothing.
        var gm = GameManager.instance;
        switch (name)
        {
            // Listed with no action, so that these names don't fall through to dispatchDebug.
            case "StartButton":
            case "FreezerButton":
                break;
            case "ShopButton":
                openShop(fullShopPanel, "shop_main");
                break;
            case "SkinButton":
                openShop(skinShopPanel, "skin_main");
                break;
            // The object's own name is handed on, as setTopShopFirstPanel picks the panel to open
            // by it.
            case "CoinPanel":
                openTopShop(buyCoinPlus, "CoinPanel", "shop_coin");
                break;
            case "LifePanel":
                openTopShop(buyLifePlus, "LifePanel", "shop_life");
                break;
            case "SettingsButton":
                click();
                toggleSettings();
                break;
            case "VibrationButton":
                click();
                isVibrationOn = !isVibrationOn;
                PlayerPrefs.SetInt("IS_VIBRATION_ON", isVibrationOn ? 1 : 0);
                updateVibrationButton(isVibrationOn);
                break;
            case "SoundButton":
                toggleSound();
                break;
            case "SelectPlanetLeftButton":
                selectPlanet(-1);
                break;
            case "SelectPlanetRightButton":
                selectPlanet(1);
                break;
            case "AppUpdateButton":
                openStorePage();
                break;
            case "QuitButton":
                quitGame();
                break;
            case "AlertCloseButton":
                setActive(alertPanel, false);
                break;
            case "PauseButton":
                // A press outside a running game is ignored, without even a click sound.
                if (gm != null && gm.isPlaying)
                {
                    pauseRun(gm);
                }
                break;
            case "ContinueButton":
                continueRun();
                break;
            case "HomeButton":
                goHome(gm);
                break;
            case "RetryButton":
            case "RestartButton":
                retry(gm);
                break;
            case "RewardAdsButton":
                reviveWithAd();
                break;
            case "ReviveLifeButton":
                click();
                // The click sounds even with no life left, but the revive sequence starts only
                // with at least one. No life is deducted in this method.
                if (gm != null && gm.numLife >= 1)
                {
                    StartSequence(ReviveLife(0));
                }
                break;
            case "StarButton":
                PlayerController.instance?.updatePlayerNoDamage(4);
                break;
            case "ReducerButton":
                if (gm != null)
                {
                    // The target is half the speed at the moment of the press: at a speed of 12
                    // the player controller receives 6.
                    PlayerController.instance?.updateSpeedWithTime(gm.currGameSpeed * 0.5f, 3);
                }
                break;
            default:
                dispatchDebug(name, gm);
                break;
        }
    }

    private static void click() => SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonSelect);

    private void openShop(SceneObject? shop, string eventName)
    {
        click();
        // Hiding both plus marks also locks the coin and life counters, since openTopShop returns
        // early unless its mark is shown. The top shop therefore can't open over this one from a
        // counter.
        setActive(buyCoinPlus, false);
        setActive(buyLifePlus, false);
        setActive(gameTitleUI, false);
        setActive(shop, true);
        InAppEventManager.Log(eventName);
    }

    // The counters open the top shop only in the lobby, where their plus marks show.
    private void openTopShop(SceneObject? plusMark, string panelName, string eventName)
    {
        if (!shown(plusMark))
        {
            return;
        }
        click();
        setActive(gameTitleUI, false);
        setTopShopFirstPanel(panelName);
        setActive(topShopPanel, true);
        InAppEventManager.Log(eventName);
    }

    private void toggleSound()
    {
        var sound = SoundManager.instance;
        // Without a sound manager neither the setting nor the button's look changes.
        if (sound == null)
        {
            return;
        }
        // chooseSound receives the wanted state, the reverse of the present one. The button is
        // then drawn from isHeard read again, so it shows what the manager actually holds.
        sound.chooseSound(!sound.isHeard);
        updateSoundButton(sound.isHeard);
        // Heard only when the press turned the sound on.
        click();
    }

    private void selectPlanet(int step)
    {
        click();
        int count = GameManager.instance?.planetList.Count ?? 0;
        int index = GameManager.initPlanet + step;
        // Stepping past either end wraps round. With five planets, index 4 plus 1 gives 5 and
        // becomes 0, while index 0 minus 1 gives -1 and becomes 4.
        if (index < 0)
        {
            index = count - 1;
        }
        else if (index >= count)
        {
            index = 0;
        }
        // The running value, the stored one and the theme on screen change together; leaving one
        // out would let the selector disagree with the next start.
        GameManager.initPlanet = index;
        PlayerPrefs.SetInt("INIT_PLANET", index);
        updatePlanetTheme(index);
    }

    private static void openStorePage()
    {
        string? url = storeUrl(RemoteConfig.GetValue("app_store_url").StringValue);
        if (url == null)
        {
            Debug.LogWarning("app_store_url holds no http or https address under \"android\"");
        }
        else if (openUrl != null)
        {
            openUrl(url);
        }
        else
        {
            Debug.Log("store page: " + url);
        }
        // Logged after each of the three outcomes, so the event counts presses, not pages opened.
        InAppEventManager.Log("app_force_update_click");
    }

    /// <summary>The address under "android" of the store document, when it is an http or https address.</summary>
    public static string? storeUrl(string document)
    {
        // Text that is not valid JSON throws JsonException, which is swallowed so that it ends in
        // the same null as a missing or unsuitable address.
        try
        {
            using var json = JsonDocument.Parse(document);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object, and the catch below doesn't cover that. The string test
            // guards GetString in the same way.
            if (json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("android", out var android)
                && android.ValueKind == JsonValueKind.String
                && Uri.TryCreate(android.GetString(), UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            {
                // This is the parsed, escaped form of the address, which can differ from the text
                // in the document.
                return uri.AbsoluteUri;
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }
}
