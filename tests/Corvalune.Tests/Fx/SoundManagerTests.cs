/*
 * Checks how SoundManager starts, switches sound, and starts, delays, limits and pitches effects,
 * by counting mixer voices and reading rendered samples. Setup binds an in-memory store, builds a
 * manager with flat clips, steps once so its startup has run, and then sets the switch; tests of
 * launching and scene reloading build their own world. Rig carries the world, manager and store,
 * with Run to pass time and Level to read the mix. The flat levels add up, so a single sample
 * tells which clips are sounding.
 */
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;
using Corvalune.Fx;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Tests.Fx;

public class SoundManagerTests
{
    private const float Frame = 1f / 60f;

    private sealed record Rig(World world, SoundManager manager, InMemoryKeyValueStore store)
    {
        public AudioMixer mixer => AudioMixer.For(world);

        // What the effects source sounds like right now (clips are flat levels).
        public float Level()
        {
            // Renders eight mono frames and reads one from the middle. With flat clips at pitch 1
            // the value is the sum of the levels of the sounding voices.
            var buffer = new float[8];
            mixer.Render(buffer, AudioClip.DefaultSampleRate, 1);
            return buffer[4];
        }

        /// <summary>
        /// Runs whole frames until the time is covered, so it can overshoot by up to about a frame:
        /// 0.03 s takes two frames, 0.07 s takes five, and zero takes none.
        /// </summary>
        public void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += Frame)
            {
                world.Step(Frame);
            }
        }
    }

    /// <summary>
    /// A constant wave of 44100 samples, one second at that rate, which is long enough to be still
    /// sounding when the tests look at it.
    /// </summary>
    private static AudioClip Level(string name, float value) => new(name, Enumerable.Repeat(value, 44100).ToArray());

    /// <summary>
    /// Wires the manager by hand, with the music on a child object and the effects source on the
    /// root. The fields are filled before the caller steps the world.
    /// </summary>
    private static SoundManager Build(World world, IEnumerable<AudioClip> clips)
    {
        var root = new SceneObject("SoundManager", world);
        var manager = root.AddComponent<SoundManager>();
        var bgm = new SceneObject("BGM", world);
        bgm.transform.SetParent(root.transform, false);
        manager.bgmSource = bgm.AddComponent<AudioSource>();
        manager.bgmSource.clip = Level("music", 0.01f);
        manager.bgmSource.loop = true;
        manager.bgmSource.playOnAwake = true;
        manager.sfxSource = root.AddComponent<AudioSource>();
        manager.sfxList = clips.ToList();
        return manager;
    }

    private static Rig Setup(bool soundOn = true)
    {
        var world = new World(seed: 5);
        var store = new InMemoryKeyValueStore();
        GameServices.Bind(world, TestServices.Create(store));
        // Two clips share the name "a", so playing it must give 0.1 + 0.2 = 0.3, while "b" gives
        // 0.4. The order matters to tests that index sfxList.
        var manager = Build(world, [Level("a", 0.1f), Level("b", 0.4f), Level("a", 0.2f)]);
        // Startup has to run before the switch is set, since a launch turns sound off and would
        // undo the choice.
        world.Step(Frame);
        manager.enableSound(soundOn);
        // Effects only: the music the switch brings back would sound under every level read.
        manager.bgmSource!.Stop();
        return new Rig(world, manager, store);
    }

    [Fact]
    public void Every_launch_starts_silent_and_a_second_manager_destroys_its_own_object()
    {
        var world = new World();
        var store = new InMemoryKeyValueStore();
        // Left as if sound had been on in an earlier session; the launch must still come up silent
        // and overwrite this with 0.
        store.SetInt(SoundManager.IS_SOUND_ON, 1);
        GameServices.Bind(world, TestServices.Create(store));
        // The scene callback runs once per load, so built[0] is the first manager and built[1] the
        // copy made by the reload.
        var built = new List<SoundManager>();
        world.scenes.Register("Scenes/MainScene", _ => built.Add(Build(world, [Level("a", 0.1f)])));
        world.scenes.LoadSceneImmediate("Scenes/MainScene");
        world.Step(Frame);
        var first = built[0];

        Assert.False(first.isSoundOn);
        Assert.Equal(0, store.GetInt(SoundManager.IS_SOUND_ON, -1));
        Assert.Same(first, SoundManager.instance);
        first.enableSound(true);
        Assert.Equal(1, store.GetInt(SoundManager.IS_SOUND_ON));

        world.scenes.LoadScene("Scenes/MainScene");
        // LoadScene takes effect as the world is stepped, so built[1] is read only after these
        // frames.
        world.Step(Frame);
        world.Step(Frame);
        var second = built[1];

        Assert.True(second.gameObject.isDestroyed);
        Assert.False(first.gameObject.isDestroyed);
        Assert.Same(first, SoundManager.instance);
        // The stored flag and the surviving manager now differ: the copy wrote 0 while starting,
        // but the first manager is still on and still plays.
        Assert.Equal(0, store.GetInt(SoundManager.IS_SOUND_ON, -1));
        Assert.True(first.isSoundOn);
        Assert.True(first.bgmSource!.isPlaying);
        first.playSFX("a");
        Assert.True(first.sfxSource!.isPlaying);
    }

    [Fact]
    public void A_kept_choice_is_applied_by_the_first_manager_and_a_reloaded_copy_leaves_it_alone()
    {
        var world = new World();
        var store = new InMemoryKeyValueStore();
        // This is a separate key from IS_SOUND_ON. The launch resets that one, while a stored
        // choice of 1 turns sound on during startup and is then mirrored into it.
        store.SetInt(UserData.SOUND_CHOICE, 1);
        GameServices.Bind(world, TestServices.Create(store));
        var built = new List<SoundManager>();
        world.scenes.Register("Scenes/MainScene", _ => built.Add(Build(world, [Level("a", 0.1f)])));
        world.scenes.LoadSceneImmediate("Scenes/MainScene");
        world.Step(Frame);
        Assert.True(built[0].isSoundOn && built[0].bgmSource!.isPlaying);
        Assert.Equal(1, store.GetInt(SoundManager.IS_SOUND_ON, -1));

        world.scenes.LoadScene("Scenes/MainScene");
        world.Step(Frame);
        world.Step(Frame);

        Assert.True(built[1].gameObject.isDestroyed);
        Assert.False(built[1].isSoundOn);
        Assert.True(built[0].isSoundOn && built[0].bgmSource!.isPlaying);
        // The copy's start still writes its 0, and nothing after it.
        Assert.Equal(0, store.GetInt(SoundManager.IS_SOUND_ON, -1));
    }

    [Fact]
    public void Every_clip_with_the_name_plays_and_an_unknown_name_plays_nothing()
    {
        var rig = Setup();

        rig.manager.playSFX("a");
        // One voice for each of the two clips named "a", not just the first match.
        Assert.Equal(2, rig.mixer.activeVoiceCount);
        Assert.Equal(0.3f, rig.Level(), 5);

        rig.manager.playSFX("nothing");
        // Names are matched by case, so "A" finds nothing and the voice count stays at 2.
        rig.manager.playSFX("A");
        Assert.Equal(2, rig.mixer.activeVoiceCount);
    }

    public static TheoryData<string> PlayForms => new() { "name", "delayed", "clip", "random clip", "random name" };

    /// <summary>
    /// Starts an effect through one of the manager's play methods; the default arm serves "random
    /// name". The two theories use it to put the same on and off rule to the different forms.
    /// </summary>
    private static void Play(SoundManager manager, string form)
    {
        switch (form)
        {
            case "name":
                manager.playSFX("a");
                break;
            case "delayed":
                manager.playSFX("a", 0.1f);
                break;
            case "clip":
                manager.playSFX(manager.sfxList[1]);
                break;
            case "random clip":
                manager.playRandomSFX([.. manager.sfxList]);
                break;
            default:
                manager.playRandSFX(["a", "b"]);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(PlayForms))]
    public void While_sound_is_off_no_form_plays_anything(string form)
    {
        var rig = Setup(soundOn: false);

        Play(rig.manager, form);
        // Longer than the 0.1 s delay, so a delayed effect that had been wrongly accepted would
        // have started by now.
        rig.Run(0.5f);

        Assert.Equal(0, rig.mixer.activeVoiceCount);
        // The random-name form changes the pitch when it plays, so an untouched 1 shows that it
        // returned before doing so.
        Assert.Equal(1f, rig.manager.sfxSource!.pitch);
    }

    [Theory]
    [MemberData(nameof(PlayForms))]
    public void While_sound_is_on_every_form_plays(string form)
    {
        var rig = Setup();

        Play(rig.manager, form);
        // Past the 0.1 s delay but well inside the one-second clips, so the delayed form has
        // started and the others have not ended.
        rig.Run(0.2f);

        Assert.True(rig.manager.sfxSource!.isPlaying);
    }

    /// <summary>
    /// The switch is consulted when the effect is requested, not when its delay runs out. The first
    /// request is made while on and sounds after 0.5 s although sound is off by then; the second is
    /// made while off and stays dropped even though sound is on when it would be due.
    /// </summary>
    [Fact]
    public void A_delayed_effect_started_while_on_plays_after_sound_went_off_but_one_started_while_off_never_does()
    {
        var rig = Setup();
        rig.manager.playSFX("b", 0.5f);
        rig.manager.enableSound(false);

        rig.Run(0.45f);
        Assert.Equal(0, rig.mixer.activeVoiceCount);
        rig.Run(0.1f);
        Assert.Equal(0.4f, rig.Level(), 5);

        rig.manager.playSFX("b", 0.1f);
        rig.manager.enableSound(true);
        rig.Run(0.3f);
        // The late effect and the music the switch brought back; nothing from the one started while off.
        Assert.True(rig.manager.bgmSource!.isPlaying);
        Assert.Equal(2, rig.mixer.activeVoiceCount);
    }

    [Fact]
    public void Switching_sound_stores_it_and_switching_off_stops_both_sources()
    {
        var rig = Setup();
        Assert.Equal(1, rig.store.GetInt(SoundManager.IS_SOUND_ON));
        // Setup stopped the music, so it is started again here; otherwise finding it stopped below
        // would prove nothing.
        rig.manager.bgmSource!.Play();
        rig.manager.playSFX("b");

        rig.manager.enableSound(false);

        Assert.Equal(0, rig.store.GetInt(SoundManager.IS_SOUND_ON, -1));
        Assert.False(rig.manager.bgmSource.isPlaying);
        Assert.False(rig.manager.sfxSource!.isPlaying);

        // A value the manager does not write itself. It survives because switching to the state
        // already in force returns without storing anything.
        rig.store.SetInt(SoundManager.IS_SOUND_ON, 7);
        rig.manager.enableSound(false);
        Assert.Equal(7, rig.store.GetInt(SoundManager.IS_SOUND_ON));
    }

    [Fact]
    public void A_clip_played_directly_replaces_what_the_source_played()
    {
        var rig = Setup();
        rig.manager.playSFX(rig.manager.sfxList[0]);
        // This overload puts the clip on the source itself, so the level is 0.4 and not the 0.5
        // that two layered voices would give.
        rig.manager.playSFX(rig.manager.sfxList[1]);

        Assert.Same(rig.manager.sfxList[1], rig.manager.sfxSource!.clip);
        Assert.Equal(1, rig.mixer.activeVoiceCount);
        Assert.Equal(0.4f, rig.Level(), 5);
    }

    [Fact]
    public void A_random_name_sets_a_random_pitch_that_later_effects_keep()
    {
        var rig = Setup();
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            rig.manager.playRandSFX(["a", "b"]);
            float pitch = rig.manager.sfxSource!.pitch;
            Assert.InRange(pitch, rig.manager.lowPitchRange, rig.manager.highPitchRange);
            pitches.Add(pitch);
        }
        Assert.True(pitches.Count > 10);

        float kept = rig.manager.sfxSource!.pitch;
        // Playing by name does not reset the source's pitch, so the last random one carries over.
        rig.manager.playSFX("b");
        Assert.Equal(kept, rig.manager.sfxSource.pitch);

        // Empty lists must neither throw nor draw a new pitch.
        rig.manager.playRandomSFX([]);
        rig.manager.playRandSFX([]);
        Assert.Equal(kept, rig.manager.sfxSource.pitch);
    }

    [Fact]
    public void The_built_manager_loops_the_music_and_knows_every_effect()
    {
        var world = new World();
        GameServices.Bind(world, TestServices.Create(new InMemoryKeyValueStore()));
        var manager = SoundArt.AddSoundManager(world);
        world.Step(Frame);

        Assert.Same(manager, SoundManager.instance);
        // At launch the switch is off, yet the music source is already playing and looping, as the
        // next lines check.
        Assert.False(manager.isSoundOn);
        Assert.Equal(AssetPaths.Sounds.Music, manager.bgmSource!.clip!.name);
        Assert.True(manager.bgmSource.isPlaying && manager.bgmSource.loop);
        Assert.Equal(SoundArt.sfxNames, manager.sfxList.Select(c => c.name));
        // Being in the persistent scene is what lets the manager outlive scene loads.
        Assert.Same(world.scenes.persistentScene, manager.gameObject.scene);

        manager.enableSound(true);
        manager.playSFX("bell3");
        // One voice is the music and the other is the bell.
        Assert.Equal(2, AudioMixer.For(world).activeVoiceCount);
    }

    /// <summary>
    /// Run rounds up to whole frames, so the gaps are really 0, about 33 and about 83 ms, clear of
    /// the 50 ms limit on both sides.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.03, 1)]
    [InlineData(0.07, 2)]
    public void The_same_effect_started_again_within_50_ms_plays_once(double apart, int voices)
    {
        var rig = Setup();
        rig.manager.playSFX("b");
        rig.Run((float)apart);
        rig.manager.playSFX("b");
        // Another name in the same moment is not held back.
        rig.manager.playSFX("a");

        // The 2 stands for the two clips named "a". The request list below holds both "b" entries
        // even when the second was held back, so it records requests and not voices.
        Assert.Equal(voices + 2, rig.mixer.activeVoiceCount);
        Assert.Equal(["b", "b", "a"], rig.manager.requestedSfx);
    }

    [Fact]
    public void A_delayed_effect_landing_on_the_same_one_plays_once_and_a_paused_game_still_counts_the_time()
    {
        var rig = Setup();
        rig.manager.playSFX("b", 0.1f);
        rig.Run(0.1f);
        // The delayed "b" has only just landed, so this one falls within 50 ms of it and is
        // dropped. The gap is measured from when an effect sounds, not from when it was requested.
        rig.manager.playSFX("b");
        Assert.Equal(1, rig.mixer.activeVoiceCount);

        // With the time scale at 0 game time stands still, so the second voice below can appear
        // only if the gap is measured in unscaled time.
        rig.world.time.timeScale = 0f;
        rig.Run(0.1f);
        rig.manager.playSFX("b");
        Assert.Equal(2, rig.mixer.activeVoiceCount);
    }

    [Fact]
    public void Coins_vary_their_pitch_other_effects_do_not_and_neither_touches_the_game_random_numbers()
    {
        var rig = Setup();
        // Sample i has the value i / 10000, so a rendered value gives the position in the clip.
        var ramp = new AudioClip("coin1", Enumerable.Range(0, 4000).Select(i => i / 10000f).ToArray());
        rig.manager.sfxList.Add(ramp);
        // Must have the seed that Setup gives its world. If playing had drawn from world.random,
        // the two sequences would be out of step in the last assertion.
        var twin = new RandomSource(5);
        // Where a ramp clip has got to after 1000 frames tells the pitch it plays at.
        float PitchOf(string name)
        {
            // Leftover voices would add to the rendered value and spoil the reading.
            rig.mixer.StopAll();
            rig.manager.playSFX(name);
            var buffer = new float[1000];
            rig.mixer.Render(buffer, AudioClip.DefaultSampleRate, 1);
            // Lets more than 50 ms pass, so the next coin is not held back as a repeat.
            rig.Run(0.1f);
            // At pitch 1 the last of 1000 frames reads sample 999, which is 0.0999. At pitch 1.05
            // it reads near sample 1049, so 0.1049 / 0.0999 gives 1.05.
            return buffer[999] / 0.0999f;
        }

        var coins = Enumerable.Range(0, 8).Select(_ => PitchOf("coin1")).ToList();
        Assert.All(coins, p => Assert.InRange(p, rig.manager.lowPitchRange - 0.001f, rig.manager.highPitchRange + 0.001f));
        Assert.True(coins.Distinct().Count() > 4);
        // The same samples under another name, so a difference in pitch can come only from the
        // name.
        rig.manager.sfxList.Insert(0, new AudioClip("ramp", ramp.samples));
        Assert.Equal(1f, PitchOf("ramp"), 3);
        Assert.Equal(twin.NextUInt(), rig.world.random.NextUInt());
    }
}
