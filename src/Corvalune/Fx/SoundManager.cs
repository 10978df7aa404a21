using System.Runtime.CompilerServices;
using Corvalune.Content;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Fx;

/// <summary>
/// Plays the named sound effects on <see cref="sfxSource"/> and owns the music source.
/// One instance survives scene loads; a later one destroys its own object when it starts.
/// <para>
/// Every start switches the effects off and stores "IS_SOUND_ON" = 0, reloads included, so
/// that key cannot remember anything: the player's own choice from the sound button lives
/// under <see cref="UserData.SOUND_CHOICE"/> and is applied when the first instance starts.
/// Without a choice (a first launch) the effects stay off and the music plays as the scene
/// set it up.
/// </para>
/// </summary>
public sealed class SoundManager : Component
{
    private const int MaxRequested = 256;

    /// <summary>The same effect started again within this many seconds is not played again.</summary>
    public const double RepeatWindowSeconds = 0.05;

    // Effects that vary their pitch each time, so repeats do not sound mechanical.
    private static readonly HashSet<string> VariedPitch = new(StringComparer.Ordinal) { AssetPaths.Sounds.Coin };

    private readonly List<string> requested = new();
    private readonly Dictionary<string, double> lastStarted = new(StringComparer.Ordinal);
    // Sounds draw from their own generator: whether sound is on must never change a seeded game.
    private readonly RandomSource pitchRandom = new(0x50D);
    private readonly RoutinePool<DelayedSound> delayedSounds = new(static () => new DelayedSound());
    private bool musicOn;

    public const string IS_SOUND_ON = "IS_SOUND_ON";

    // Recorded per world, so games (and tests) side by side never see each other's instance.
    private static readonly ConditionalWeakTable<World, SoundManager> Recorded = new();

    public AudioSource? bgmSource;
    public AudioSource? sfxSource;
    public List<AudioClip> sfxList = new();
    public bool isSoundOn = true;
    public float lowPitchRange = 0.95f;
    public float highPitchRange = 1.05f;

    /// <summary>The surviving instance; before any has started, the first one in the scene.</summary>
    public static SoundManager? instance
    {
        get
        {
            if (!World.HasCurrent)
            {
                return null;
            }
            var world = World.Current;
            if (RecordedIn(world) is { } recorded)
            {
                return recorded;
            }
            var found = world.FindObjectOfType<SoundManager>(includeInactive: true);
            if (found is not null)
            {
                Recorded.AddOrUpdate(world, found);
            }
            return found;
        }
    }

    public override void Start()
    {
        var recorded = RecordedIn(world);
        bool duplicate = recorded is not null && !ReferenceEquals(recorded, this);
        if (recorded is null)
        {
            Recorded.AddOrUpdate(world, this);
        }
        else if (duplicate)
        {
            Destroy(gameObject);
        }
        isSoundOn = false;
        PlayerPrefs.SetInt(IS_SOUND_ON, 0);
        DontDestroyOnLoad(gameObject);
        if (duplicate)
        {
            // The surviving instance already holds the player's choice.
            return;
        }
        musicOn = bgmSource is { playOnAwake: true } || bgmSource?.isPlaying == true;
        if (PlayerPrefs.HasKey(UserData.SOUND_CHOICE))
        {
            apply(PlayerPrefs.GetInt(UserData.SOUND_CHOICE) == 1);
        }
    }

    /// <summary>True while anything is heard: the effects, or the music.</summary>
    public bool isHeard => isSoundOn || musicOn;

    /// <summary>True while the music is meant to play (also while the window is muted).</summary>
    public bool isMusicOn => musicOn;

    /// <summary>The effect switch; turning it off also stops the music, turning it on brings the music back.</summary>
    public void enableSound(bool enable)
    {
        if (enable == isSoundOn)
        {
            return;
        }
        isSoundOn = enable;
        PlayerPrefs.SetInt(IS_SOUND_ON, enable ? 1 : 0);
        if (enable)
        {
            startMusic();
        }
        else
        {
            stopMusic();
            sfxSource?.Stop();
        }
    }

    /// <summary>
    /// The player's sound button: everything on or everything off, remembered across
    /// launches under <see cref="UserData.SOUND_CHOICE"/>.
    /// </summary>
    public void chooseSound(bool on)
    {
        PlayerPrefs.SetInt(UserData.SOUND_CHOICE, on ? 1 : 0);
        apply(on);
    }

    private void apply(bool on)
    {
        enableSound(on);
        // With the effects already off (a first launch) the switch above changed nothing.
        if (on)
        {
            startMusic();
        }
        else
        {
            stopMusic();
        }
    }

    private void startMusic()
    {
        musicOn = true;
        if (bgmSource is { } music && !music.isPlaying && music.clip is not null)
        {
            music.Play();
        }
    }

    private void stopMusic()
    {
        musicOn = false;
        if (bgmSource is { } music)
        {
            // Not started again when its own start comes after ours.
            music.playOnAwake = false;
            music.Stop();
        }
    }

    /// <summary>The latest effect names asked for, played or not (the switch may be off), oldest first.</summary>
    public IReadOnlyList<string> requestedSfx => requested;

    public void playSFX(string sfxName)
    {
        Remember(sfxName);
        if (isSoundOn)
        {
            playAllNamed(sfxName);
        }
    }

    // The switch is read when the wait starts, not again after it.
    public void playSFX(string sfxName, float delay)
    {
        Remember(sfxName);
        if (!isSoundOn)
        {
            return;
        }
        var later = delayedSounds.Rent();
        later.Set(this, sfxName, delay);
        RunSequence(later);
    }

    private void Remember(string sfxName)
    {
        if (requested.Count >= MaxRequested)
        {
            requested.RemoveAt(0);
        }
        requested.Add(sfxName);
    }

    public void playSFX(AudioClip clip)
    {
        if (!isSoundOn || sfxSource is null)
        {
            return;
        }
        sfxSource.clip = clip;
        sfxSource.Play();
    }

    public void playRandomSFX(AudioClip[] clips)
    {
        if (!isSoundOn || sfxSource is null || clips is not { Length: > 0 })
        {
            return;
        }
        var clip = clips[pitchRandom.Range(0, clips.Length)];
        sfxSource.pitch = pitchRandom.Range(lowPitchRange, highPitchRange);
        sfxSource.clip = clip;
        sfxSource.Play();
    }

    public void playRandSFX(string[] sfxNameList)
    {
        if (!isSoundOn || sfxNameList is not { Length: > 0 })
        {
            return;
        }
        var sfxName = sfxNameList[pitchRandom.Range(0, sfxNameList.Length)];
        if (sfxSource is not null)
        {
            sfxSource.pitch = pitchRandom.Range(lowPitchRange, highPitchRange);
        }
        playAllNamed(sfxName);
    }

    private static SoundManager? RecordedIn(World world)
        => Recorded.TryGetValue(world, out var recorded) && recorded.isAlive ? recorded : null;

    // A bell or a coin a beat later, a few times a second in play: the waits are kept and run again.
    private sealed class DelayedSound : DelayedRoutine
    {
        private SoundManager? manager;
        private string name = "";

        public void Set(SoundManager owner, string sfxName, float delay)
        {
            manager = owner;
            name = sfxName;
            Arm(delay);
        }

        protected override void Act() => manager?.playAllNamed(name);

        protected override void Forget() => manager = null;
    }

    private void playAllNamed(string sfxName)
    {
        if (sfxSource is null || isRepeat(sfxName))
        {
            return;
        }
        float pitch = VariedPitch.Contains(sfxName) ? pitchRandom.Range(lowPitchRange, highPitchRange) : 1f;
        foreach (var clip in sfxList)
        {
            if (clip is not null && clip.name == sfxName)
            {
                sfxSource.PlayOneShot(clip, 1f, pitch);
            }
        }
    }

    // One touch can start the same effect twice (the avatar meets two cells of one colour
    // switch a frame apart): the second would only double the first, as a flam or a louder hit.
    private bool isRepeat(string sfxName)
    {
        double now = world.time.unscaledTimeAsDouble;
        if (lastStarted.TryGetValue(sfxName, out double at) && now - at < RepeatWindowSeconds && now >= at)
        {
            return true;
        }
        lastStarted[sfxName] = now;
        return false;
    }
}
