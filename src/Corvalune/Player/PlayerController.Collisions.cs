/*
 * Turns each trigger contact of the avatar into its effect on score, coins, lives, colour, road
 * progress or the end of the run. OnTriggerEnter passes the other object to handleContact, which
 * picks a handler by tag. The avatar's colour is the name of its skin object: switchColour
 * rewrites it, and item contacts and closeRow compare against it. A row is scored between two
 * areas, the first clearing gainScore and the second judging what was gained since. Once killedBy
 * is set, further contacts are ignored.
 */
using System.Globalization;
using System.Numerics;
using Corvalune.Analytics;
using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Shop;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Player;

// The rules of the road: what each kind of object does when the avatar meets it.
public sealed partial class PlayerController
{
    public override void OnTriggerEnter(Collider other) => handleContact(other.gameObject);

    /// <summary>The contact handler: one call per contact that begins, dispatched on the other object's tag.</summary>
    public void handleContact(SceneObject other)
    {
        // Nothing scores, pays or switches after the contact that ended the run, not even in the same step.
        if (killedBy != null)
        {
            return;
        }
        var skinObj = skinObject();
        switch (other.tag)
        {
            case "Item":
                if (skinObj == null)
                {
                    return;
                }
                // Item and skin object carry the same kind of name, so equal names mean equal
                // colours; any other item hurts like a wall.
                if (other.name != skinObj.name)
                {
                    Damage();
                    // Must follow Damage: markKiller marks nothing while the game is still
                    // playing.
                    markKiller(other);
                    return;
                }
                GainScore(withCombo: true, withAnim: true);
                Destroy(other);
                break;
            case "Coin":
                GainCoin(1);
                Destroy(other);
                break;
            case "Block":
                Damage();
                markKiller(other);
                break;
            case "Switch":
                switchColour(other, skinObj);
                break;
            case "BridgeCell":
                pickBridgeCell(other);
                Destroy(other);
                break;
            case "StartPoint":
                startRoad(other);
                break;
            case "FinishPoint":
                finishRoad();
                break;
            case "PreScoreArea":
                if (GameManager.instance is { } gm)
                {
                    // Starts the row's tally from zero, so closeRow can read a non-zero gainScore
                    // as "something was collected here".
                    gm.gainScore = 0;
                }
                break;
            case "PostScoreArea":
                closeRow(other, skinObj);
                break;
            case "Score":
                GainScore(withCombo: false, withAnim: false);
                break;
        }
    }

    /// <summary>What ended the run, marked while the view holds on it; null while the avatar lives.</summary>
    public SceneObject? killedBy { get; private set; }

    // The part that hurts is a child of a tunnel or block: the whole fixture is marked.
    private void markKiller(SceneObject other)
    {
        var gm = GameManager.instance;
        if (gm == null || gm.isPlaying || !canDamage)
        {
            // The contact did not end the run, so killedBy stays null and later contacts still
            // count.
            return;
        }
        // A parent named as an item row holds the whole row, so there only the touched object is
        // marked.
        var fixture = other.transform.parent is { } parent && !parent.name.Contains("-ItemRow", StringComparison.Ordinal) ? parent.gameObject : other;
        killedBy = fixture;
        DeathMark.Mark(fixture);
    }

    private void switchColour(SceneObject other, SceneObject? skinObj)
    {
        vibrateIfOn(Vibration.SWITCH_PULSE);
        playSFX(AssetPaths.Sounds.ColourSwitch);
        // The colour is whatever follows the first seven characters: "3" gives colour 3 and "?"
        // draws one at random. A short name or other text gives 0, which leaves the avatar's
        // colour as it was.
        var suffix = other.name.Length > 7 ? other.name.AsSpan(7) : ReadOnlySpan<char>.Empty;
        int colour = suffix is "?"
            ? world.random.Range(1, COLOUR_COUNT + 1)
            : int.TryParse(suffix, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        if (colour == 0 || skinObj == null)
        {
            return;
        }
        // This rename is the actual change of colour, since contacts compare names; the sprite and
        // particle material below only show it.
        skinObj.name = SwitchNames.ItemName(colour);
        var renderer = skinObj.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            string skinName = GameManager.instance?.currAvatarSkinName ?? "";
            renderer.sprite = world.assets.Load<Sprite>(SwitchNames.SkinPath(skinName, colour));
        }
        if (addScoreParticleSystem != null)
        {
            addScoreParticleSystem.material = world.assets.Load<Material>(SwitchNames.GlowPath(colour));
        }
        skinObj.GetComponent<Engine.Animation.Animator>()?.Play("PlayerSkinSwitchColor");
    }

    private void pickBridgeCell(SceneObject cell)
    {
        showObjFX(AssetPaths.Effects.MagicHit, new Vector3(0, 0.5f, -0.5f), Vector3.One, 0.2f);
        playSFX(AssetPaths.Sounds.BridgeItem);
        var parts = cell.name.Split('-');
        // The amount follows the first dash: "BridgeCoin-5" pays 5 coins. A missing or unreadable
        // number counts as 0.
        int amount = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) ? a : 0;
        switch (parts[0])
        {
            case "BridgeCoin":
                GainCoin(amount);
                InAppEventManager.Log("gameplay_bridge_collect_coin");
                break;
            case "BridgeLife":
                var gm = GameManager.instance;
                // Stores the new total, not the gain: 2 lives plus an amount of 1 writes 3.
                // Without a GameManager the count starts from 0.
                PlayerPrefs.SetInt("PLAYER_NUM_LIFE", (gm?.numLife ?? 0) + amount);
                GainLife(avatarScreenPosition(), amount);
                InAppEventManager.Log("gameplay_bridge_collect_life");
                break;
        }
    }

    private static void startRoad(SceneObject marker)
    {
        // A road counts as perfect from its start until closeRow clears this flag on a missed row;
        // finishRoad reads it.
        PlayerPrefs.SetInt(UserData.GAMEPLAY_DID_PERFECT_SCORE, 1);
        if (parseRowName(marker.transform.parent?.gameObject.name, out int level, out _))
        {
            InAppEventManager.Log(EventNames.Of("gameplay_start_road_", level));
        }
    }

    private static void finishRoad()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }
        // Track numbers run on past the last level, so they are split into completed loops (q) and
        // a level from 1 to MAX_LEVEL (r). With MAX_LEVEL 10, track 7 gives q 0, r 7, and track 23
        // gives q 2, r 3, logged as loop 3.
        int q = gm.track / gm.MAX_LEVEL;
        int r = gm.track % gm.MAX_LEVEL;
        if (r == 0)
        {
            // An exact multiple is the last level of its loop, not level 0 of the next: with
            // MAX_LEVEL 10, track 20 becomes q 1, r 10.
            q -= 1;
            r = gm.MAX_LEVEL;
        }
        string counter = EventNames.Of(UserData.GAMEPLAY_NUM_CLEAR_ROAD + "_", r);
        PlayerPrefs.SetInt(counter, PlayerPrefs.GetInt(counter, 0) + 1);
        InAppEventManager.Log(q == 0 ? EventNames.Of("gameplay_clear_road_", r) : EventNames.Of("gameplay_clear_road_", r, "_loop_", q + 1));
        if (PlayerPrefs.GetInt(UserData.GAMEPLAY_DID_PERFECT_SCORE, 1) == 1)
        {
            InAppEventManager.Log("gameplay_perfect_score");
            PlayerPrefs.SetInt(UserData.GAMEPLAY_NUM_PERFECT_SCORE, PlayerPrefs.GetInt(UserData.GAMEPLAY_NUM_PERFECT_SCORE, 0) + 1);
        }
        // Runs after the counters above are stored, so they already include this road.
        AchievementManager.instance?.checkUnlock();
        onRoadFinished?.Invoke();
        // Advanced last, so the onRoadFinished handlers still see the number of the road just
        // finished.
        gm.track += 1;
    }

    private void closeRow(SceneObject area, SceneObject? skinObj)
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;
        if (gm == null)
        {
            return;
        }
        // The area's data tells what the row held; rows without "Item" in it skip the colour
        // judgement but still settle coins and progress.
        string data = area.GetComponent<PostScoreItem>()?.data ?? "";
        if (data.Contains("Item", StringComparison.Ordinal))
        {
            string colourName = skinObj?.name ?? "";
            if (!data.Contains(colourName, StringComparison.Ordinal))
            {
                // The row had no item of the avatar's colour, so passing it scores without
                // touching the combo.
                GainScore(withCombo: false, withAnim: false);
            }
            else if (gm.gainScore != 0)
            {
                if (rowComboScore > 1)
                {
                    ui?.showGainScoreMultiEffect(rowComboScore, avatarScreenPosition());
                    InAppEventManager.Log("gameplay_double");
                }
            }
            else
            {
                // The avatar's colour was there and nothing was gained. canMissCombo only decides
                // whether the combo breaks; the perfect-road flag is lost either way.
                if (canMissCombo)
                {
                    bellNum = 1;
                    gm.combo = 0;
                    ui?.updateCombo(0);
                    ui?.showMissScoreEffect(avatarScreenPosition());
                }
                PlayerPrefs.SetInt(UserData.GAMEPLAY_DID_PERFECT_SCORE, 0);
            }
        }
        if (rowComboCoin > 1)
        {
            ui?.showGainScoreMultiEffect(rowComboCoin, avatarScreenPosition());
            InAppEventManager.Log("gameplay_double");
        }
        // Progress is saved only for names with a row number, so a parent without one leaves the
        // last saved level and row alone.
        if (parseRowName(area.transform.parent?.gameObject.name, out int level, out int row) && row >= 0)
        {
            PlayerPrefs.SetInt(UserData.GAMEPLAY_CURR_LEVEL, level);
            PlayerPrefs.SetInt(UserData.GAMEPLAY_CURR_ROW, row);
        }
        // Clears the tallies for the next row; left standing, they would carry this row's
        // multiples into it.
        gm.gainScore = 0;
        rowComboScore = 0;
        rowComboCoin = 0;
    }

    /// <summary>Reads "Level" + level + "-ItemRow" + row; row is -1 when the name has no row part.</summary>
    private static bool parseRowName(string? rowName, out int level, out int row)
    {
        level = 0;
        row = -1;
        if (rowName == null || !rowName.StartsWith("Level", StringComparison.Ordinal))
        {
            return false;
        }
        // Read in place: every row the avatar passes comes through here.
        var name = rowName.AsSpan();
        int dash = name.IndexOf('-');
        // Skips the five letters of "Level" and stops at the first dash: "Level3-ItemRow12" gives
        // level 3 and row 12, "Level3" gives level 3 and row -1.
        var levelText = dash < 0 ? name[5..] : name[5..dash];
        if (!int.TryParse(levelText, NumberStyles.Integer, CultureInfo.InvariantCulture, out level))
        {
            return false;
        }
        const string rowMark = "-ItemRow";
        int at = name.IndexOf(rowMark, StringComparison.Ordinal);
        if (at >= 0 && !int.TryParse(name[(at + rowMark.Length)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out row))
        {
            // A failed TryParse leaves 0 in row, which would pass for a real row, so the "no row"
            // value is put back.
            row = -1;
        }
        return true;
    }
}
