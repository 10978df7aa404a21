using System.Collections;
using System.Runtime.CompilerServices;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Fx;

/// <summary>
/// Plays the named sound effects on <see cref="sfxSource"/> and owns the music source.
/// One instance survives scene loads; a later one destroys its own object when it starts.
/// </summary>
public sealed class SoundManager : Component
{
    private const int MaxRequested = 256;
    private readonly List<string> requested = new();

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
        if (recorded is null)
        {
            Recorded.AddOrUpdate(world, this);
        }
        else if (!ReferenceEquals(recorded, this))
        {
            Destroy(gameObject);
        }
        isSoundOn = false;
        PlayerPrefs.SetInt(IS_SOUND_ON, 0);
        DontDestroyOnLoad(gameObject);
    }

    public void enableSound(bool enable)
    {
        if (enable == isSoundOn)
        {
            return;
        }
        isSoundOn = enable;
        PlayerPrefs.SetInt(IS_SOUND_ON, enable ? 1 : 0);
        if (!enable)
        {
            bgmSource?.Stop();
            sfxSource?.Stop();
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

    // The switch is read when the sequence starts, not again after the wait.
    public Sequence playSFX(string sfxName, float delay)
    {
        Remember(sfxName);
        return StartSequence(playSFXAfter(sfxName, delay));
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
        var clip = clips[world.random.Range(0, clips.Length)];
        sfxSource.pitch = world.random.Range(lowPitchRange, highPitchRange);
        sfxSource.clip = clip;
        sfxSource.Play();
    }

    public void playRandSFX(string[] sfxNameList)
    {
        if (!isSoundOn || sfxNameList is not { Length: > 0 })
        {
            return;
        }
        var sfxName = sfxNameList[world.random.Range(0, sfxNameList.Length)];
        if (sfxSource is not null)
        {
            sfxSource.pitch = world.random.Range(lowPitchRange, highPitchRange);
        }
        playAllNamed(sfxName);
    }

    private static SoundManager? RecordedIn(World world)
        => Recorded.TryGetValue(world, out var recorded) && recorded.isAlive ? recorded : null;

    private IEnumerator playSFXAfter(string sfxName, float delay)
    {
        if (!isSoundOn)
        {
            yield break;
        }
        yield return new WaitForSeconds(delay);
        playAllNamed(sfxName);
    }

    private void playAllNamed(string sfxName)
    {
        if (sfxSource is null)
        {
            return;
        }
        foreach (var clip in sfxList)
        {
            if (clip is not null && clip.name == sfxName)
            {
                sfxSource.PlayOneShot(clip);
            }
        }
    }
}
