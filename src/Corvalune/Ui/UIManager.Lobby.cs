using Corvalune.Content;
using Corvalune.Engine.Ui;
using Corvalune.Fx;
using Corvalune.Session;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    /// <summary>The start button's press-down: a run on a playable planet, else the unlock advertisement of a locked one.</summary>
    public void startGame()
    {
        if (canStartGame)
        {
            setActive(buyCoinPlus, false);
            setActive(buyLifePlus, false);
            setActive(gameTitleUI, false);
            setActive(gamePlayUI, true);
            setActive(smallBestScore, false);
            setActive(smallBestScoreCrown, false);
            noteRunStart();
            GameManager.instance?.startGame();
            SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonStart);
            return;
        }
        if (unlockType == "free_ads")
        {
            var ads = Ads.AdvertisingManager.instance;
            if (ads == null || !ads.showRewardedAd(unlockAdUnit))
            {
                showAlert(MessageData.NO_REWARED_AD);
            }
        }
    }

    /// <summary>A shop's close button: back to the lobby with its plus marks.</summary>
    public void closeShopPanel()
    {
        SoundManager.instance?.playSFX(AssetPaths.Sounds.ButtonBack);
        setActive(topShopPanel, false);
        setActive(fullShopPanel, false);
        setActive(skinShopPanel, false);
        setActive(gameTitleUI, true);
        setActive(buyCoinPlus, true);
        setActive(buyLifePlus, true);
    }

    public void updateVibrationButton(bool enable)
        => setButtonIcon(vibrationButton, enable ? AssetPaths.Ui.SettingsVibration : AssetPaths.Ui.SettingsVibrationClose);

    public void updateSoundButton(bool enable)
        => setButtonIcon(soundButton, enable ? AssetPaths.Ui.SettingsSound : AssetPaths.Ui.SettingsSoundClose);

    // Installs closeShopPanel as the shops' close callback; written with the shops.
    partial void wireShopPanels();

    // Puts a page of the top shop first; written with the shops.
    partial void setTopShopFirstPanel(string panelName);

    // The round settings buttons show their state on their icon; the face stays.
    private static void setButtonIcon(UiButton? button, string spritePath)
    {
        if (button == null)
        {
            return;
        }
        var icon = button.transform.Find("Icon")?.gameObject.GetComponent<UiImage>() ?? button.GetComponent<UiImage>();
        if (icon != null)
        {
            UiStyle.SetSprite(icon, spritePath);
        }
    }
}
