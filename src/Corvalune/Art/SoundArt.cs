using Corvalune.Content;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;
using Corvalune.Fx;

namespace Corvalune.Art;

/// <summary>
/// Every sound of the game, synthesised by our own recipes and registered under
/// "Sounds/" + name. Each clip is made once per process, on first use, and shared by all
/// worlds (clips are immutable).
/// </summary>
public static partial class SoundArt
{
    /// <summary>The music source's volume: the gain the loop is heard at.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>Seconds the music takes to rise from silence when it starts.</summary>
    public const float MusicFadeInSeconds = 2f;

    private static readonly Dictionary<string, Func<float[]>> Recipes = BuildRecipes();
    // The music is known by its length and made on the warm-up threads, or on a worker once
    // first mixed: the lobby starts it at once (it waits silent until made), and a headless
    // run never mixes it.
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = Recipes.ToDictionary(
        static r => r.Key,
        static r => new Lazy<AudioClip>(() => r.Key == AssetPaths.Sounds.Music ? new AudioClip(r.Key, MusicSampleCount, r.Value) : new AudioClip(r.Key, r.Value())),
        StringComparer.Ordinal);

    /// <summary>The effect names the game plays, each the name of one clip.</summary>
    public static IReadOnlyList<string> sfxNames { get; } =
    [
        AssetPaths.Sounds.ButtonSelect, AssetPaths.Sounds.ButtonStart, AssetPaths.Sounds.ButtonBack, AssetPaths.Sounds.ColourSwitch, AssetPaths.Sounds.BridgeItem, AssetPaths.Sounds.PlayerDead,
        .. Enumerable.Range(1, AssetPaths.Sounds.BellCount).Select(AssetPaths.Sounds.Bell),
        AssetPaths.Sounds.ScoreMultiplier, AssetPaths.Sounds.BestScore, AssetPaths.Sounds.Coin, AssetPaths.Sounds.BridgeJump, AssetPaths.Sounds.PlayerRevive,
    ];

    /// <summary>Every clip name: the effects, then the music.</summary>
    public static IReadOnlyList<string> names { get; } = [.. sfxNames, AssetPaths.Sounds.Music];

    /// <summary>The clip of a name (made on first use), or null for a name we have no sound for.</summary>
    public static AudioClip? Clip(string name) => Clips.TryGetValue(name, out var clip) ? clip.Value : null;

    /// <summary>
    /// Makes every clip on two warm-up threads, the effects first (the first scene lists
    /// them) and then the music (a few hundred milliseconds, wanted once it is mixed).
    /// Loading or mixing a clip before it is ready waits for it.
    /// </summary>
    public static Task WarmUpAsync() => WarmUpThreads.Run(names.Select(name => (Action)(() => _ = Clip(name)?.samples.Length)).ToArray(), 2);

    /// <summary>Registers every clip with the world's assets; each is made when first loaded.</summary>
    public static void Register(World world)
    {
        foreach (var name in names)
        {
            world.assets.Register(AssetPaths.Sounds.PathOf(name), () => Clip(name)!);
        }
    }

    /// <summary>The effect clips loaded through the world's assets, in table order, for <see cref="SoundManager.sfxList"/>.</summary>
    public static List<AudioClip> BuildSfxList(World world)
    {
        var list = new List<AudioClip>(sfxNames.Count);
        foreach (var name in sfxNames)
        {
            if (world.assets.Load<AudioClip>(AssetPaths.Sounds.PathOf(name)) is { } clip)
            {
                list.Add(clip);
            }
        }
        return list;
    }

    /// <summary>
    /// Builds the root object "SoundManager" with its two sources, "BGM" (the music loop,
    /// played when the source starts if <paramref name="playMusic"/>) and "SFX", and the
    /// effect list. Registers the clips first when the world has none yet.
    /// </summary>
    public static SoundManager AddSoundManager(World world, bool playMusic = true)
    {
        if (!world.assets.Contains(AssetPaths.Sounds.PathOf(AssetPaths.Sounds.Music)))
        {
            Register(world);
        }
        return world.Construct(() =>
        {
            var root = new SceneObject("SoundManager", world);
            var bgm = new SceneObject("BGM", world);
            bgm.transform.SetParent(root.transform, false);
            var bgmSource = bgm.AddComponent<AudioSource>();
            bgmSource.clip = world.assets.Load<AudioClip>(AssetPaths.Sounds.PathOf(AssetPaths.Sounds.Music));
            bgmSource.loop = true;
            bgmSource.volume = MusicVolume;
            // Rises from silence instead of starting on a step, at launch and when sound comes back.
            bgmSource.fadeIn = MusicFadeInSeconds;
            bgmSource.playOnAwake = playMusic;
            var sfx = new SceneObject("SFX", world);
            sfx.transform.SetParent(root.transform, false);
            var manager = root.AddComponent<SoundManager>();
            manager.bgmSource = bgmSource;
            manager.sfxSource = sfx.AddComponent<AudioSource>();
            manager.sfxList = BuildSfxList(world);
            return manager;
        });
    }

    // Runs a recipe afresh, bypassing the shared clip.
    internal static float[] Synthesise(string name) => Recipes[name]();

    private static Dictionary<string, Func<float[]>> BuildRecipes()
    {
        var recipes = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
        {
            [AssetPaths.Sounds.ButtonSelect] = ButtonSelect,
            [AssetPaths.Sounds.ButtonStart] = ButtonStart,
            [AssetPaths.Sounds.ButtonBack] = ButtonBack,
            [AssetPaths.Sounds.ColourSwitch] = ColourSwitch,
            [AssetPaths.Sounds.BridgeItem] = BridgeItem,
            [AssetPaths.Sounds.PlayerDead] = PlayerDead,
            [AssetPaths.Sounds.ScoreMultiplier] = ScoreMultiplier,
            [AssetPaths.Sounds.BestScore] = BestScore,
            [AssetPaths.Sounds.Coin] = Coin,
            [AssetPaths.Sounds.BridgeJump] = BridgeJump,
            [AssetPaths.Sounds.PlayerRevive] = PlayerRevive,
            [AssetPaths.Sounds.Music] = SpaceMusic,
        };
        for (int n = 1; n <= AssetPaths.Sounds.BellCount; n++)
        {
            int step = n;
            recipes[AssetPaths.Sounds.Bell(n)] = () => ScoreBell(step);
        }
        return recipes;
    }
}
