/*
 * Checks what updatePlanetTheme does with a planet index: whether the planet can be played, which
 * unlock hint shows, and how the icon, sky, decorations and road material follow. The usual path
 * is to build a MainSceneRig, wire bare objects into it through Lobby, reach the lobby, switch
 * planets and read the results back from the overlay, the session and the world. The indices stand
 * for Galaxy, Xmas, Moon, Mars, Saturn and Neptune, 0 to 5. UIManager.themeRules is static, so
 * tests that need their own rules set it in beforeLoad and Dispose clears it.
 */
using Corvalune.Engine.Core;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Ui;
using Corvalune.Session;
using Corvalune.Tests.Session;
using Corvalune.Track;
using Corvalune.Ui;

namespace Corvalune.Tests.Ui;

public sealed class PlanetThemeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case and disposes it afterwards, so rules set by
    /// one case do not reach the next. Nothing is cleared when no world is current.
    /// </summary>
    public void Dispose()
    {
        if (World.HasCurrent)
        {
            UIManager.themeRules = null;
        }
    }

    /// <summary>The lobby's planet elements and the session's decoration containers, wired into the overlay controller.</summary>
    private sealed class Lobby
    {
        /// <summary>
        /// Build this before the planet switch under test, because the switch writes to the objects
        /// wired in here.
        /// </summary>
        public Lobby(MainSceneRig rig)
        {
            var w = rig.world;
            var ui = rig.ui;
            ui.planetImage = new SceneObject("PlanetImage", w).AddComponent<UiImage>();
            ui.userGuidePanel = userGuide = new SceneObject("UserGuidePanel", w);
            ui.unlockPanel = unlockPanel = new SceneObject("UnlockPanel", w);
            ui.unlockMessage = message = new SceneObject("UnlockMessage", w);
            ui.unlockWatchAd = watchAd = new SceneObject("UnlockWatchAd", w);
            // Both hints hang under the panel, yet activeSelf reads an object's own flag, so the
            // tests can tell which hint was chosen apart from whether the panel is open.
            message.transform.SetParent(unlockPanel.transform, false);
            watchAd.transform.SetParent(unlockPanel.transform, false);
            ui.unlockMessageText = message.AddComponent<UiText>();
            var gm = rig.gm;
            gm.stars = stars = new SceneObject("Stars", w);
            gm.meteors = meteors = new SceneObject("Meteors", w);
            gm.clouds = clouds = new SceneObject("Clouds", w);
        }

        public SceneObject userGuide { get; }

        public SceneObject unlockPanel { get; }

        public SceneObject message { get; }

        public SceneObject watchAd { get; }

        public SceneObject stars { get; }

        public SceneObject meteors { get; }

        public SceneObject clouds { get; }

        /// <summary>
        /// Gives one string per container in the order stars, meteors, clouds, with the child names
        /// joined by commas. An empty container gives "", and a leftover from an earlier planet
        /// would show as a second name.
        /// </summary>
        public string[] Decorations() => new[] { stars, meteors, clouds }
            .Select(c => string.Join(",", Enumerable.Range(0, c.transform.childCount).Select(i => c.transform.GetChild(i).name)))
            .ToArray();
    }

    [Theory]
    [InlineData(0, null, true, "Galaxy")]
    [InlineData(0, 2, true, "Galaxy")]
    [InlineData(2, 1, true, "Moon")]
    [InlineData(2, 2, false, "MoonLock")]
    [InlineData(2, 0, false, "MoonLock")]
    [InlineData(5, null, false, "NeptuneLock")]
    public void Only_the_first_planet_or_an_unlock_key_of_1_makes_a_planet_playable(int index, int? key, bool playable, string icon)
    {
        // This GameManager serves only to read the planet list. Index 2 gives MOON, so the key
        // written below is DID_UNLOCK_THEME_MOON.
        string planet = new GameManager().planetList[index].ToUpperInvariant();
        using var rig = new MainSceneRig(prefs: s =>
        {
            // A null key writes nothing, which tests a store that has no entry; 0 and 2 are
            // written and must still count as locked.
            if (key is { } value)
            {
                s.SetInt("DID_UNLOCK_THEME_" + planet, value);
            }
        });
        var lobby = new Lobby(rig);
        rig.ReachLobby();
        rig.ui.updatePlanetTheme(index);

        Assert.Equal(playable, rig.ui.canStartGame);
        // The guide and the unlock panel are opposites: exactly one of them is on after a switch.
        Assert.Equal(playable, lobby.userGuide.activeSelf);
        Assert.Equal(!playable, lobby.unlockPanel.activeSelf);
        Assert.Same(rig.world.assets.Load<Sprite>("Textures/Planets/Icon" + icon), rig.ui.planetImage!.sprite);
        Assert.Equal(rig.gm.planetList[index], rig.gm.currPlanetName);
    }

    [Fact]
    public void A_locked_planet_shows_how_to_unlock_it_by_advertisement_or_by_achievement()
    {
        using var rig = new MainSceneRig();
        var lobby = new Lobby(rig);
        rig.ReachLobby();
        var ui = rig.ui;

        // This test sets no rules, so the texts come from those in force by default. A free_ads
        // rule shows the watch button and hides the message; compare_eq_int does the reverse and
        // leaves the advertisement unit empty.
        ui.updatePlanetTheme(1);
        Assert.Equal(("free_ads", "corvalune_reward_theme", "Unlock: \nWatch a video"), (ui.unlockType, ui.unlockAdUnit, ui.unlockMessageText!.text));
        Assert.Equal((true, false), (lobby.watchAd.activeSelf, lobby.message.activeSelf));

        ui.updatePlanetTheme(2);
        Assert.Equal(("compare_eq_int", "", "Unlock: \nClear Road 4"), (ui.unlockType, ui.unlockAdUnit, ui.unlockMessageText.text));
        Assert.Equal((false, true), (lobby.watchAd.activeSelf, lobby.message.activeSelf));

        ui.updatePlanetTheme(5);
        Assert.Equal("Unlock: \nClear Road 10", ui.unlockMessageText.text);
    }

    [Fact]
    public void The_first_matching_rule_decides_and_a_planet_without_one_keeps_the_last_unlock_shown()
    {
        // Two rules name Mars and none names the Moon, so one list covers both the duplicate and
        // the missing rule.
        using var rig = new MainSceneRig(beforeLoad: () => UIManager.themeRules = () => new[]
        {
            new ThemeUnlockRule { theme_id = "mars", unlock_type = "free_ads", ad_unit = "mars_unit", locked_msg = "first" },
            new ThemeUnlockRule { theme_id = "mars", unlock_type = "compare_eq_int", locked_msg = "second" },
        });
        var lobby = new Lobby(rig);
        rig.ReachLobby();
        var ui = rig.ui;

        ui.updatePlanetTheme(3);
        Assert.Equal(("free_ads", "mars_unit", "first"), (ui.unlockType, ui.unlockAdUnit, ui.unlockMessageText!.text));

        // The Moon is locked but has no rule, so the type, unit, text and hint are still those
        // Mars left behind, while the panel stays open.
        ui.updatePlanetTheme(2);
        Assert.False(ui.canStartGame);
        Assert.Equal(("free_ads", "mars_unit", "first"), (ui.unlockType, ui.unlockAdUnit, ui.unlockMessageText.text));
        Assert.Equal((true, false, true), (lobby.watchAd.activeSelf, lobby.message.activeSelf, lobby.unlockPanel.activeSelf));
    }

    [Fact]
    public void Switching_planets_replaces_the_sky_and_the_decorations_and_recolours_the_road()
    {
        using var rig = new MainSceneRig();
        var lobby = new Lobby(rig);
        rig.ReachLobby();
        var ui = rig.ui;

        // Three switches run without a frame between them, the last to the planet already shown.
        // The containers must hold one Mars set at once, with no Galaxy leftovers and no doubles.
        ui.updatePlanetTheme(0);
        ui.updatePlanetTheme(3);
        ui.updatePlanetTheme(3);
        Assert.Equal(new[] { "StarsMars(Clone)", "MeteorsMars(Clone)", "CloudsMars(Clone)" }, lobby.Decorations());
        // Two frames later the lists must be the same, so nothing is added or lost late.
        rig.Step(2);
        Assert.Equal(new[] { "StarsMars(Clone)", "MeteorsMars(Clone)", "CloudsMars(Clone)" }, lobby.Decorations());
        Assert.Same(rig.world.assets.Load<Material>("Materials/Skybox/SkyboxMars"), rig.world.renderSettings.skybox);

        var road = rig.world.FindWithTag("Road")!.GetComponent<RoadMeshCreator>()!;
        Assert.Equal("Road_Default_Mars", road.roadMaterial!.name);
        // The stored skin name carries no planet; only the material's name does, as in
        // Road_Default_Mars.
        Assert.Equal(("Road_Default", "multi"), (rig.store.GetString("ROAD_CURR_SKIN_NAME"), rig.store.GetString("ROAD_CURR_SKIN_EXTRA")));

        ui.updatePlanetTheme(5);
        Assert.Equal(new[] { "StarsNeptune(Clone)", "MeteorsNeptune(Clone)", "CloudsNeptune(Clone)" }, lobby.Decorations());
        Assert.Equal("Road_Default_Neptune", road.roadMaterial!.name);
    }

    [Fact]
    public void Before_any_road_and_without_an_overlay_the_theme_still_applies()
    {
        // This rig is never taken to the lobby, so there is no road to recolour and no Lobby
        // objects are wired in. The planet name and the sky must change all the same, and no road
        // skin is stored.
        using var rig = new MainSceneRig();
        Assert.Null(rig.world.FindWithTag("Road"));

        rig.ui.updatePlanetTheme(4);

        Assert.Equal("Saturn", rig.gm.currPlanetName);
        Assert.False(rig.ui.canStartGame);
        Assert.Same(rig.world.assets.Load<Material>("Materials/Skybox/SkyboxSaturn"), rig.world.renderSettings.skybox);
        Assert.False(rig.store.HasKey("ROAD_CURR_SKIN_NAME"));
        rig.Step();
    }

    [Fact]
    public void Tunnels_turn_see_through_on_the_xmas_planet()
    {
        using var rig = new MainSceneRig(prefs: s => s.SetInt("DID_UNLOCK_THEME_XMAS", 1));
        rig.ReachLobby();
        var tunnel = rig.world.Instantiate(rig.world.assets.Load<Prefab>("Prefabs/General/Tunnel")!);
        tunnel.tag = "Tunnel";
        // Looks the material up anew at each call, so a replaced material is noticed as well as a
        // recoloured one.
        Material Body() => tunnel.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!.materials[0];

        // Mars comes first as the contrast: the tunnel must be visible there for the zero alpha on
        // Xmas to mean anything.
        rig.ui.updatePlanetTheme(3);
        Assert.NotEqual(0f, Body().color.a);

        // The arrows store the new index before they apply it.
        GameManager.initPlanet = 1;
        rig.ui.updatePlanetTheme(1);
        Assert.True(rig.ui.canStartGame);
        Assert.Equal(0f, Body().color.a);
    }

    [Fact]
    public void A_missing_decoration_ends_the_theme_there_and_a_missing_icon_or_sky_leaves_it_empty()
    {
        using var rig = new MainSceneRig();
        var lobby = new Lobby(rig);
        rig.ReachLobby();
        var ui = rig.ui;
        // Galaxy is applied while its assets are whole, so what the failed switch leaves untouched
        // can be recognised by name.
        ui.updatePlanetTheme(0);
        var assets = rig.world.assets;
        assets.Register<Prefab>("Prefabs/Skybox/Meteors/MeteorsMars", () => null!);
        assets.Register<Sprite>("Textures/Planets/IconMarsLock", () => null!);
        assets.Register<Material>("Materials/Skybox/SkyboxMars", () => null!);

        ui.updatePlanetTheme(3);

        // The stars were already swapped and the old meteors removed when the missing prefab ended
        // the switch. The clouds and the road material come later and stay Galaxy, whereas the
        // icon, sky and unlock panel had been set before.
        Assert.Equal(new[] { "StarsMars(Clone)", "", "CloudsGalaxy(Clone)" }, lobby.Decorations());
        Assert.Null(ui.planetImage!.sprite);
        Assert.Null(rig.world.renderSettings.skybox);
        Assert.True(lobby.unlockPanel.activeSelf);
        Assert.Equal("Road_Default_Galaxy", rig.world.FindWithTag("Road")!.GetComponent<RoadMeshCreator>()!.roadMaterial!.name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void An_index_outside_the_planet_list_is_refused(int index)
    {
        // The valid indices are 0 to 5, so -1 and 6 are the nearest ones outside, and the
        // exception must reach the caller.
        using var rig = new MainSceneRig();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.ui.updatePlanetTheme(index));
    }

    // On the real overlay: the planet's name, and a start button that says what it does.
    [Fact]
    public void The_lobby_names_the_planet_and_play_says_what_a_press_does()
    {
        using var rig = new MainSceneRig(
            s => s.SetInt(UserData.DID_UNLOCK_THEME + "_XMAS", 1),
            beforeLoad: () => UIManager.themeRules = () => new[]
            {
                new ThemeUnlockRule { theme_id = "moon", unlock_type = "free_ads", ad_unit = "moon_unit", locked_msg = "Watch a video" },
                new ThemeUnlockRule { theme_id = "mars", unlock_type = "compare_eq_int", locked_msg = "Clear 5 roads" },
            });
        rig.ReachLobby();
        var ui = rig.ui;
        var label = ui.startButton!.transform.Find("Text")!.gameObject.GetComponent<UiText>()!;
        var look = ui.startButton.GetComponent<UiDisabledLook>()!;
        var face = ui.startButton.GetComponent<UiImage>()!;
        // Taken before the first switch, as the reference for the button's normal face.
        var ownFace = face.sprite;
        // The order matters: Mars greys the button out and Xmas follows, so the last round proves
        // that the look is undone. A planet unlocked by video keeps a normal button, since a press
        // still does something there.
        foreach (var (planet, name, text, disabled) in new[]
        {
            (0, "GALAXY", UIManager.PlayLabel, false),
            (2, "MOON", UIManager.UnlockByVideoLabel, false),
            (3, "MARS", UIManager.LockedLabel, true),
            (1, "XMAS", UIManager.PlayLabel, false),
        })
        {
            ui.updatePlanetTheme(planet);
            Assert.Equal((name, text, disabled), (ui.planetNameText!.text, label.text, look.looksDisabled));
            Assert.Equal(disabled, !ReferenceEquals(ownFace, face.sprite));
        }
        // Greyed out and back: the button's own face and colours return.
        Assert.Same(ownFace, face.sprite);
        Assert.Equal(Color.white, face.color);
    }
}
