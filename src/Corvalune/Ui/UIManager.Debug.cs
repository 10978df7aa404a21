/*
 * Lets a tester tune level, skin, item spacing, speed and a few switches from two panels whose
 * visibility follows isDebugMode. Presses arrive through dispatchDebug, which ignores them while
 * that flag is off. Most steps change only running values and their labels; applyDebugSettings
 * later compares those with PlayerPrefs, stores the differences and reloads the scene. Speed is
 * the exception, as stepSpeed stores it on each press.
 */
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    /// <summary>Least distance between rows the debug panel lets the item space go down to.</summary>
    public const float MIN_ITEM_SPACE_Z = 5f;

    /// <summary>Shows or hides both debug panels and stores the new state.</summary>
    public void toggleDebugPanel()
    {
        isDebugMode = !isDebugMode;
        PlayerPrefs.SetInt("isDebugMode", isDebugMode ? 1 : 0);
        showDebugPanels();
    }

    public void toggleSkipDamage()
    {
        // The label shows the state the toggle returns, or NO when there is no GameManager.
        bool canDamage = GameManager.instance?.toggleSkipDamage() ?? false;
        updateDamage(canDamage);
    }

    public void updateDamage(bool value)
    {
        setYesNo(haveDamageButton, value);
    }

    public void updateRoadPattern(bool value)
    {
        setYesNo(havePatternButton, value);
    }

    public void updateAds(bool value)
    {
        setYesNo(haveAdsButton, value);
    }

    public void updateSpeed(float speed)
    {
        // Whole speeds, as every landing sets, come from a table: a landing formats nothing.
        int whole = (int)speed;
        // A speed of 12 takes the ready text, while 12.5, 128 and above, and negative values are
        // formatted. The sign test also sends negative zero to the formatter, since it compares
        // equal to 0 and would otherwise pass as whole.
        setText(speedText, whole == speed && !float.IsNegative(speed) && whole < SpeedTexts.Length ? SpeedTexts[whole] : "SPEED " + number(speed));
    }

    /// <summary>
    /// Covers 0 to 127 and is built once with the same float formatting as the fallback, so both
    /// paths give the same text.
    /// </summary>
    private static readonly string[] SpeedTexts = Enumerable.Range(0, 128).Select(static s => "SPEED " + number((float)s)).ToArray();

    private static void setYesNo(UiButton? button, bool value)
    {
        // The label must be the button's first child; a button without children is left as it is.
        if (button != null && button.transform.childCount > 0)
        {
            setText(button.transform.GetChild(0).gameObject.GetComponent<UiText>(), value ? "YES" : "NO");
        }
    }

    private void setUpDebugPanels()
    {
        // Each setup begins with the panels hidden and doesn't consult the stored flag.
        isDebugMode = false;
        setText(levelText, "LEVEL " + number(GameManager.initLevel));
        setText(skinText, "SKIN " + number(GameManager.initAvatarIndex));
        setText(itemSpaceText, "ITEM SPACE " + number(ItemManager.instance?.currItemSpaceZ ?? 0f));
        showDebugPanels();
    }

    private void showDebugPanels()
    {
        setActive(gameTitleDebugPanel, isDebugMode);
        setActive(gamePlayDebugPanel, isDebugMode);
    }

    private void dispatchDebug(string name, GameManager? gm)
    {
        // The tuning acts only while its panels are shown, whichever way a press arrives
        // (a click, a key, a focus that reached a hidden button): a player's build never shows them.
        if (!isDebugMode)
        {
            return;
        }
        var items = ItemManager.instance;
        switch (name)
        {
            case "LevelPlusButton":
                // The limit of 10 applies only when there is no GameManager to ask.
                stepLevel(1, gm?.MAX_LEVEL ?? 10);
                break;
            case "LevelMinusButton":
                stepLevel(-1, gm?.MAX_LEVEL ?? 10);
                break;
            case "SkinPlusButton":
                stepSkin(1, gm?.ITEMS_SIZE ?? 4);
                break;
            case "SkinMinusButton":
                stepSkin(-1, gm?.ITEMS_SIZE ?? 4);
                break;
            case "ItemSpacePlusButton":
                if (items != null)
                {
                    // Spacing has no upper limit here, only the lower one checked in the minus
                    // case.
                    items.currItemSpaceZ += 1f;
                    setText(itemSpaceText, "ITEM SPACE " + number(items.currItemSpaceZ));
                }
                break;
            case "ItemSpaceMinusButton":
                // The result is tested, not the present value: 6 goes down to 5, but 5.5 stays, as
                // 4.5 would be under the minimum.
                if (items != null && items.currItemSpaceZ - 1f >= MIN_ITEM_SPACE_Z)
                {
                    items.currItemSpaceZ -= 1f;
                    setText(itemSpaceText, "ITEM SPACE " + number(items.currItemSpaceZ));
                }
                break;
            case "HavePatternButton":
                if (gm != null)
                {
                    // Takes effect in the running session only; storing it is left to the Apply
                    // button.
                    gm.havePattern = !gm.havePattern;
                    setYesNo(havePatternButton, gm.havePattern);
                }
                break;
            case "HaveAdsButton":
                if (gm != null)
                {
                    gm.haveAds = !gm.haveAds;
                    setYesNo(haveAdsButton, gm.haveAds);
                }
                break;
            case "ApplyButton":
                applyDebugSettings(gm, items);
                break;
            case "SpeedUpButton":
                stepSpeed(gm, 2);
                break;
            case "SpeedDownButton":
                stepSpeed(gm, -2);
                break;
            case "HaveDamageButton":
                toggleSkipDamage();
                break;
        }
    }

    private void stepLevel(int step, int maxLevel)
    {
        int n = GameManager.initLevel + step;
        // A step beyond either end is dropped rather than wrapped. With a limit of 10, pressing
        // plus at 10 changes neither the value nor the label.
        if (n >= 0 && n <= maxLevel)
        {
            GameManager.initLevel = n;
            setText(levelText, "Level " + number(n));
        }
    }

    private void stepSkin(int step, int itemsSize)
    {
        int n = GameManager.initAvatarIndex + step;
        if (n >= 0 && n <= itemsSize)
        {
            GameManager.initAvatarIndex = n;
            setText(skinText, "Skin " + number(n));
        }
    }

    private void stepSpeed(GameManager? gm, int step)
    {
        if (gm == null)
        {
            return;
        }
        // The label and the stored speed are read back from the GameManager afterwards, so they
        // follow whatever speed it settled on, not the step asked for.
        gm.updateGameSpeed(step);
        updateSpeed(gm.currGameSpeed);
        PlayerPrefs.SetFloat("GAME_SPEED", gm.currGameSpeed);
    }

    // The tuning only changes running values; this makes them the stored ones and starts afresh.
    private void applyDebugSettings(GameManager? gm, ItemManager? items)
    {
        bool changed = false;
        if (PlayerPrefs.GetInt("INIT_LEVEL", 0) != GameManager.initLevel)
        {
            PlayerPrefs.SetInt("INIT_LEVEL", GameManager.initLevel);
            changed = true;
        }
        if (PlayerPrefs.GetInt("INIT_AVATAR_INDEX", 0) != GameManager.initAvatarIndex)
        {
            PlayerPrefs.SetInt("INIT_AVATAR_INDEX", GameManager.initAvatarIndex);
            changed = true;
        }
        // A missing key reads as 0, so the first Apply with any other spacing stores it and
        // reloads, even if the tester never touched it.
        if (items != null && PlayerPrefs.GetFloat("ITEM_SPACE_Z", 0f) != items.currItemSpaceZ)
        {
            PlayerPrefs.SetFloat("ITEM_SPACE_Z", items.currItemSpaceZ);
            changed = true;
        }
        if (gm != null)
        {
            // The |= operator always runs its right side. With a short-circuiting || the flags
            // would go unstored whenever an earlier value had already changed.
            changed |= storeFlag("HAVE_PATTERN", gm.havePattern);
            changed |= storeFlag("HAVE_ADS", gm.haveAds);
        }
        if (changed)
        {
            // Comes after all the writes, so the fresh scene finds every new value stored; with
            // nothing changed the scene is left running.
            reloadScene();
        }
    }

    private static bool storeFlag(string key, bool value)
    {
        // Only a stored 1 counts as true, so a missing key equals false: asking for false then
        // writes nothing and reports no change.
        if ((PlayerPrefs.GetInt(key, 0) == 1) == value)
        {
            return false;
        }
        PlayerPrefs.SetInt(key, value ? 1 : 0);
        return true;
    }
}
