using Corvalune.Content;
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Platform;
using Corvalune.Session;
using Corvalune.Track;

namespace Corvalune.Ui;

public sealed partial class UIManager
{
    /// <summary>The theme rules of the built-in achievement data, in catalogue order.</summary>
    public static readonly IReadOnlyList<ThemeUnlockRule> defaultThemeRules = new[]
    {
        new ThemeUnlockRule { theme_id = "xmas", unlock_type = "free_ads", ad_unit = "corvalune_reward_theme", locked_msg = "Unlock: \nWatch a video" },
        new ThemeUnlockRule { theme_id = "moon", unlock_type = "compare_eq_int", locked_msg = "Unlock: \nClear Road 4" },
        new ThemeUnlockRule { theme_id = "mars", unlock_type = "compare_eq_int", locked_msg = "Unlock: \nClear Road 6" },
        new ThemeUnlockRule { theme_id = "saturn", unlock_type = "compare_eq_int", locked_msg = "Unlock: \nClear Road 8" },
        new ThemeUnlockRule { theme_id = "neptune", unlock_type = "compare_eq_int", locked_msg = "Unlock: \nClear Road 10" },
    };

    /// <summary>Where the theme rules come from; null reads <see cref="defaultThemeRules"/>.</summary>
    public static Func<IReadOnlyList<ThemeUnlockRule>>? themeRules { get => PerWorld<WorldHooks>.read.themeRules; set => PerWorld<WorldHooks>.write.themeRules = value; }

    // Lobby state of the applied planet.
    public bool canStartGame;
    public string unlockType = "";
    public string unlockAdUnit = "";

    // Overlay references; any of them may be missing until the lobby overlay stands.
    public UiImage? planetImage;
    public SceneObject? userGuidePanel;
    public SceneObject? unlockPanel;
    public SceneObject? unlockMessage;
    public SceneObject? unlockWatchAd;
    public UiText? unlockMessageText;
    public UiText? planetNameText;

    /// <summary>What the start button says on a playable planet, on one a video unlocks, and on one still locked.</summary>
    public const string PlayLabel = "PLAY";
    public const string UnlockByVideoLabel = "WATCH TO UNLOCK";
    public const string LockedLabel = "LOCKED";

    /// <summary>Applies the planet at <paramref name="planetIndex"/> of the planet list and decides whether it may be played.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index lies outside the planet list.</exception>
    public void updatePlanetTheme(int planetIndex)
    {
        var gm = GameManager.instance;
        if (gm is null)
        {
            return;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(planetIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(planetIndex, gm.planetList.Count);
        string planet = gm.planetList[planetIndex];
        gm.currPlanetName = planet;

        canStartGame = true;
        if (planetIndex != 0)
        {
            canStartGame = PlayerPrefs.GetInt(UserData.DID_UNLOCK_THEME + "_" + planet.ToUpperInvariant(), 0) == 1;
            if (!canStartGame)
            {
                showUnlockRule(planet);
            }
        }
        userGuidePanel?.SetActive(canStartGame);
        unlockPanel?.SetActive(!canStartGame);
        if (planetNameText is not null)
        {
            planetNameText.text = planet.ToUpperInvariant();
        }
        showStartButtonFor(canStartGame, unlockType == "free_ads");

        if (planetImage is not null)
        {
            planetImage.sprite = world.assets.Load<Sprite>(AssetPaths.Planets.Icon(planet, locked: !canStartGame));
        }
        world.renderSettings.skybox = world.assets.Load<Material>(AssetPaths.Planets.Skybox(planet));

        if (!replaceDecoration(gm.stars, AssetPaths.Planets.Stars(planet))
            || !replaceDecoration(gm.meteors, AssetPaths.Planets.Meteors(planet))
            || !replaceDecoration(gm.clouds, AssetPaths.Planets.Clouds(planet)))
        {
            return;
        }

        var items = ItemManager.instance;
        var road = world.FindWithTag("Road");
        if (road is not null)
        {
            items?.updateRoadMaterial(road, gm.currRoadSkinName, planet, PlayerPrefs.GetString("ROAD_CURR_SKIN_EXTRA", "multi"));
        }
        foreach (var tunnel in world.FindGameObjectsWithTag("Tunnel"))
        {
            items?.updateTunnelThemeColor(tunnel);
        }
    }

    // The start button says what a press does: play, watch the unlocking video, or nothing (it looks disabled).
    private void showStartButtonFor(bool playable, bool byVideo)
    {
        if (startButton is null)
        {
            return;
        }
        if (startButton.transform.Find("Text")?.gameObject.GetComponent<UiText>() is { } label)
        {
            label.text = playable ? PlayLabel : byVideo ? UnlockByVideoLabel : LockedLabel;
        }
        if (startButton.transform.Find("Icon")?.gameObject.GetComponent<UiImage>() is { } icon)
        {
            UiStyle.SetSprite(icon, playable ? AssetPaths.Ui.IconPlay : byVideo ? AssetPaths.Ui.IconAd : AssetPaths.Ui.IconLock);
        }
        var look = startButton.GetComponent<UiDisabledLook>() ?? startButton.gameObject.AddComponent<UiDisabledLook>();
        look.Set(!playable && !byVideo);
    }

    // The first theme rule for the planet decides how the lock panel reads; later ones are not looked at.
    private void showUnlockRule(string planet)
    {
        string id = planet.ToLowerInvariant();
        foreach (var rule in ThemeRules())
        {
            if (rule.theme_id != id)
            {
                continue;
            }
            unlockType = rule.unlock_type;
            bool byAdvert = unlockType == "free_ads";
            unlockAdUnit = byAdvert ? rule.ad_unit : "";
            unlockMessage?.SetActive(!byAdvert);
            unlockWatchAd?.SetActive(byAdvert);
            if (unlockMessageText is not null)
            {
                unlockMessageText.text = rule.locked_msg;
            }
            return;
        }
    }

    /// <summary>Empties a decoration container and puts a new instance in it; false when the asset is missing.</summary>
    private bool replaceDecoration(SceneObject? container, string path)
    {
        if (container is not null)
        {
            foreach (var child in container.transform.GetChildrenSnapshot())
            {
                world.DestroyImmediate(child.gameObject);
            }
        }
        var prefab = world.assets.Load<Prefab>(path);
        if (prefab is null)
        {
            return false;
        }
        if (container is not null)
        {
            world.Instantiate(prefab, container.transform);
        }
        return true;
    }

    // The achievement data when its manager is in the scene, else the built-in rules.
    private static IReadOnlyList<ThemeUnlockRule> ThemeRules()
    {
        if (themeRules is not null)
        {
            return themeRules();
        }
        var achievements = Shop.AchievementManager.instance;
        if (achievements is null)
        {
            return defaultThemeRules;
        }
        var list = new List<ThemeUnlockRule>();
        foreach (var r in achievements.getUnlockList("theme"))
        {
            list.Add(new ThemeUnlockRule
            {
                theme_id = r.ThemeResult?.ThemeId ?? "",
                unlock_type = r.UnlockType,
                ad_unit = r.ThemeResult?.AdUnit ?? "",
                locked_msg = r.LockedMsg,
            });
        }
        return list;
    }
}
