namespace Corvalune.Content;

/// <summary>
/// The name of every asset the game loads and the art registers: the code that loads an asset
/// and the code that makes it both name it from here, so neither has to know the other.
/// Depends on nothing; a folder ends in "/" or is a prefix its name is appended to.
/// </summary>
public static class AssetPaths
{
    /// <summary>The scenes, loaded by name.</summary>
    public static class Scenes
    {
        public const string Launch = "Launch";
        public const string Main = "Scenes/MainScene";
    }

    /// <summary>The road, its bridge and what the road carries.</summary>
    public static class Course
    {
        public const string RoadPrefix = "Prefabs/Roads/Road";
        public const string RoadBridge = "Prefabs/Roads/RoadBridge";
        public const string FlyingBridge = "Prefabs/Roads/FlyingBridge";
        public const string RoadBridgeTarget = "Prefabs/Roads/RoadBridgeTarget";
        public const string RoadPattern = "Prefabs/Roads/RoadPattern";
        public const string RoadMaterialFolder = "Materials/Roads/";
        public const string RoadUnderside = RoadMaterialFolder + "Underside";
        public const string BridgeGlow = RoadMaterialFolder + "BridgeGlow";

        /// <summary>The road surface a road prefab wears until the track puts on its skin.</summary>
        public const string DefaultRoadMaterial = RoadMaterialFolder + "Road_Default_Galaxy";

        public const string Tunnel = "Prefabs/General/Tunnel";
        public const string TunnelBlock = "Prefabs/General/TunnelBlock";
        public const string StartPoint = "Prefabs/General/StartPoint";
        public const string FinishPoint = "Prefabs/General/FinishPoint";
        public const string PostScoreArea = "Prefabs/General/PostScoreArea";
        public const string Coin = "Prefabs/General/Coin3D";
        public const string BridgeCoin = "Prefabs/General/BridgeCoin";
        public const string BridgeLife = "Prefabs/General/BridgeLife";
        public const string Item = "Prefabs/Items/Item";
        public const string SwitchPrefix = "Prefabs/Switch/Switch";
        public const string SwitchRandom = SwitchPrefix + "Random";
        public const string SwitchSpriteFolder = "Textures/Switch/";
        public const string SwitchRandomSprite = SwitchSpriteFolder + "SwitchRandom";
        public const string ItemSpriteFolder = "Textures/Items/";
        public const string Glow = "Textures/General/Glow";

        /// <summary>The ring that stands around what ended a run.</summary>
        public const string DeathRing = "Textures/General/Ring";

        /// <summary>Road shape 1 to 10.</summary>
        public static string Road(int shape) => RoadPrefix + shape;

        /// <summary>A road skin's surface.</summary>
        public static string RoadMaterial(string skin) => RoadMaterialFolder + skin;

        /// <summary>A road skin's surface in a planet's colours.</summary>
        public static string RoadMaterial(string skin, string planet) => RoadMaterialFolder + skin + "_" + planet;

        /// <summary>The switch of a colour (1 to 4).</summary>
        public static string Switch(int colour) => SwitchPrefix + colour;

        /// <summary>The picture of a switch of a colour (1 to 4).</summary>
        public static string SwitchSprite(int colour) => SwitchSpriteFolder + "Switch" + colour;

        /// <summary>An item skin's picture in a colour (1 to 4).</summary>
        public static string ItemSprite(string skin, int colour) => ItemSpriteFolder + skin + "/Skin" + colour;
    }

    /// <summary>The avatar, its skins, tails and glows.</summary>
    public static class Player
    {
        public const string Avatar = "Prefabs/Players/Player";
        public const string SkinPrefabFolder = "Prefabs/Skins/Skin_";
        public const string SkinSpriteFolder = "Textures/Skins/";
        public const string TailPrefabFolder = "Prefabs/Tails/";
        public const string GlowMaterialFolder = "Materials/Effect/Glow/Effect";

        /// <summary>A skin's picture in a colour (1 to 4).</summary>
        public static string SkinSprite(string skin, int colour) => SkinSpriteFolder + skin + "/Skin" + colour;
    }

    /// <summary>Each planet's sky, its decorations and its lobby icon.</summary>
    public static class Planets
    {
        public const string IconFolder = "Textures/Planets/Icon";
        public const string SkyboxFolder = "Materials/Skybox/Skybox";
        public const string StarsFolder = "Prefabs/Skybox/Stars/Stars";
        public const string MeteorsFolder = "Prefabs/Skybox/Meteors/Meteors";
        public const string CloudsFolder = "Prefabs/Skybox/Clouds/Clouds";

        /// <summary>The lobby icon of a planet, or its locked look.</summary>
        public static string Icon(string planet, bool locked = false) => IconFolder + planet + (locked ? "Lock" : "");

        public static string Skybox(string planet) => SkyboxFolder + planet;

        public static string Stars(string planet) => StarsFolder + planet;

        public static string Meteors(string planet) => MeteorsFolder + planet;

        public static string Clouds(string planet) => CloudsFolder + planet;
    }

    /// <summary>The particle effects, shown by name or loaded by path.</summary>
    public static class Effects
    {
        /// <summary>Folder of the effect assets; the name is appended.</summary>
        public const string Folder = "Prefabs/Effects/";

        /// <summary>Light spark burst of an animated score.</summary>
        public const string HitLight = "CFX3_Hit_Light_B_Air";

        /// <summary>Gold sparkle of a coin grant.</summary>
        public const string CoinHit = "CFX3_Hit_Misc_D_Custom";

        /// <summary>Grey-purple smoke of a death.</summary>
        public const string SmokePuffs = "CFX_SmokePuffsAlt";

        /// <summary>Star burst of a bridge target cell.</summary>
        public const string MagicHit = "CFX4_Magic_Hit";

        /// <summary>Sky firework: a coloured sphere of sparks.</summary>
        public const string FireworkBurst = "CFX4_Firework_B";

        /// <summary>Sky firework: golden streaks that arc and fall.</summary>
        public const string FireworkTrails = "CFX_Firework_Trails_Gravity";

        /// <summary>The avatar's score particle, played by the player on each score.</summary>
        public const string AddScoreParticle = Folder + "AddScoreParticle";

        /// <summary>Speed lines: a root with a child <see cref="SpeedEffectChild"/> whose animator has the state <see cref="SpeedAnimState"/>.</summary>
        public const string SpeedEffect = Folder + "SpeedEffect";

        /// <summary>Name of the speed-lines child.</summary>
        public const string SpeedEffectChild = "SpeedEffect";

        /// <summary>Animation state that runs the speed lines for two seconds.</summary>
        public const string SpeedAnimState = "SpeedAnim";

        /// <summary>The asset path of an effect shown by name.</summary>
        public static string PathOf(string name) => Folder + name;
    }

    /// <summary>The sounds, played by name; each is the clip at <see cref="Folder"/> + name.</summary>
    public static class Sounds
    {
        public const string Folder = "Sounds/";
        public const string Music = "bgm_space";
        public const string ButtonSelect = "btn_select";
        public const string ButtonStart = "btn_start1";
        public const string ButtonBack = "btn_back1";
        public const string ColourSwitch = "color_switch_jump1";
        public const string BridgeItem = "get_bridge_item";
        public const string PlayerDead = "player_dead1";
        public const string ScoreMultiplier = "score_multiplier";
        public const string BestScore = "best_score1";
        public const string Coin = "coin1";
        public const string BridgeJump = "road_bridge_jump";
        public const string PlayerRevive = "player_revive";

        /// <summary>How many bells the combo climbs, <see cref="Bell"/>(1) to Bell(9).</summary>
        public const int BellCount = 9;

        /// <summary>The combo bell of a step, 1 to <see cref="BellCount"/>.</summary>
        public static string Bell(int step) => step >= 0 && step < Bells.Length ? Bells[step] : "bell" + step;

        // Rung on every item scored: the names are made once.
        private static readonly string[] Bells = Enumerable.Range(0, 16).Select(static i => "bell" + i).ToArray();

        /// <summary>The asset path of a clip.</summary>
        public static string PathOf(string name) => Folder + name;
    }

    /// <summary>The overlay's sprites and prefabs.</summary>
    public static class Ui
    {
        public const string Panel = "Textures/UI/Panel";
        public const string PanelInner = "Textures/UI/PanelInner";
        public const string Frame = "Textures/UI/Frame";
        public const string ButtonPrimary = "Textures/UI/ButtonPrimary";
        public const string ButtonSecondary = "Textures/UI/ButtonSecondary";
        public const string ButtonSuccess = "Textures/UI/ButtonSuccess";
        public const string ButtonDanger = "Textures/UI/ButtonDanger";
        public const string ButtonGlass = "Textures/UI/ButtonGlass";

        /// <summary>Every round button face is named so.</summary>
        public const string RoundPrefix = "Textures/UI/ButtonRound";
        public const string RoundPrimary = RoundPrefix + "Primary";
        public const string RoundSecondary = RoundPrefix + "Secondary";
        public const string RoundSuccess = RoundPrefix + "Success";
        public const string RoundDanger = RoundPrefix + "Danger";
        public const string RoundGlass = RoundPrefix + "Glass";
        public const string ProgressBarBack = "Textures/UI/ProgressBarBack";
        public const string ProgressBarFill = "Textures/UI/ProgressBarFill";
        public const string Glow = "Textures/UI/Glow";
        public const string FocusRing = "Textures/UI/FocusRing";
        public const string FocusRingRound = "Textures/UI/FocusRingRound";
        public const string LaunchBackdrop = "Textures/UI/LaunchBackdrop";

        public const string IconCoin = "Textures/UI/Icons/Coin";
        public const string IconLife = "Textures/UI/Icons/Life";
        public const string IconStar = "Textures/UI/Icons/Star";
        public const string IconSettings = "Textures/UI/Icons/Settings";
        public const string IconSoundOn = "Textures/UI/Icons/SoundOn";
        public const string IconSoundOff = "Textures/UI/Icons/SoundOff";
        public const string IconVibrationOn = "Textures/UI/Icons/VibrationOn";
        public const string IconVibrationOff = "Textures/UI/Icons/VibrationOff";
        public const string IconPause = "Textures/UI/Icons/Pause";
        public const string IconPlay = "Textures/UI/Icons/Play";
        public const string IconHome = "Textures/UI/Icons/Home";
        public const string IconRetry = "Textures/UI/Icons/Retry";
        public const string IconShop = "Textures/UI/Icons/Shop";
        public const string IconSkin = "Textures/UI/Icons/Skin";
        public const string IconArrowLeft = "Textures/UI/Icons/ArrowLeft";
        public const string IconArrowRight = "Textures/UI/Icons/ArrowRight";
        public const string IconClose = "Textures/UI/Icons/Close";
        public const string IconLock = "Textures/UI/Icons/Lock";
        public const string IconTick = "Textures/UI/Icons/Tick";
        public const string IconAd = "Textures/UI/Icons/Ad";
        public const string IconPlus = "Textures/UI/Icons/Plus";
        public const string IconTrophy = "Textures/UI/Icons/Trophy";
        public const string IconCrown = "Textures/UI/Icons/Crown";
        public const string IconUpdate = "Textures/UI/Icons/Update";
        public const string IconPower = "Textures/UI/Icons/Power";

        public const string SettingsSound = "Textures/UI/Settings/sound";
        public const string SettingsSoundClose = "Textures/UI/Settings/sound_close";
        public const string SettingsVibration = "Textures/UI/Settings/vibration";
        public const string SettingsVibrationClose = "Textures/UI/Settings/vibration_close";

        public const string ToastPanel = "Prefabs/UI/Panels/ToastPanel";
        public const string FlyingCoin = "Prefabs/UI/Top/FlyingCoin";
        public const string FlyingLife = "Prefabs/UI/Top/FlyingLife";
        public const string GainScoreEffectText = "Prefabs/UI/Text/GainScoreEffectText";
        public const string MissScoreEffectText = "Prefabs/UI/Text/MissScoreEffectText";
    }

    /// <summary>The coin and life shop and the skin shop.</summary>
    public static class Shop
    {
        /// <summary>Folder of the coin and life shop's panel title icons ("coin", "life").</summary>
        public const string TitleIconFolder = "Textures/UI/General/";
        public const string GeneralCoin = TitleIconFolder + "coin";
        public const string GeneralLife = TitleIconFolder + "life";

        /// <summary>Folder of the coin and life shop's row pictures, and of the skin shop's tile sprites.</summary>
        public const string ItemImageFolder = "Textures/UI/Shop/";
        public const string Coin100 = ItemImageFolder + "coin_100";
        public const string Coin1100 = ItemImageFolder + "coin_1100";
        public const string Life1 = ItemImageFolder + "life_1";
        public const string SkinFrame = ItemImageFolder + "skin_frame";
        public const string Tab = ItemImageFolder + "tab";
        public const string Veil = ItemImageFolder + "veil";

        /// <summary>Template of one coin and life shop panel: "Title" (with "Icon" and "Text") above the row grid "List".</summary>
        public const string ItemListPanel = "Prefabs/UI/ItemList/ItemListPanel";

        /// <summary>Template of one coin and life shop row.</summary>
        public const string PurchaseItem = "Prefabs/UI/ItemList/PurchaseItem";
        public const string TabButton = "Prefabs/UI/ItemList/TabButton";
        public const string SkinItem = "Prefabs/UI/ItemList/SkinItem";

        public const string SkinIconFolder = "Textures/Skin_Icons/";
        public const string ItemIconFolder = "Textures/Item_Icons/";
        public const string TailIconFolder = "Textures/Tail_Icons/";
        public const string RoadIconFolder = "Textures/Road_Icons/";
    }
}
