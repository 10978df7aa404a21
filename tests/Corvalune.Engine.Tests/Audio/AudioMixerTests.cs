/*
 * Drives the audio mixer by hand: a test starts voices, asks Render for a number of frames and
 * reads the samples that come back. Most clips hold one constant level, so a sample's value shows
 * the gain applied to it, and the count of non-zero samples shows how long it sounded. Tests that
 * need an AudioSource get it from Setup, with the mixer that source plays into; the others play
 * one-shots on a mixer of their own. Voices move on as frames are rendered, not with time, so the
 * order of Play, Render and Stop calls decides each result.
 */
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = 44100;

    private static AudioClip Level(float value, int samples, int rate = Rate, string name = "level")
        => new(name, Enumerable.Repeat(value, samples).ToArray(), rate);

    /// <summary>
    /// The Step takes the new source through its first frame, so a test begins with a source that
    /// is already running. AudioMixer.For gives the mixer belonging to this world, which is where
    /// the source's voices turn up.
    /// </summary>
    private static (World world, AudioMixer mixer, AudioSource source) Setup()
    {
        var world = new World();
        var source = new SceneObject("Speaker", world).AddComponent<AudioSource>();
        world.Step(1f / 60f);
        return (world, AudioMixer.For(world), source);
    }

    /// <summary>
    /// Renders into a fresh buffer. In mono an index is a frame number; with more channels the
    /// samples are interleaved, so frame n starts at n * channels.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames, int channels = 1, int rate = Rate)
    {
        var buffer = new float[frames * channels];
        mixer.Render(buffer, rate, channels);
        return buffer;
    }

    [Fact]
    public void Idle_mixer_renders_silence_in_any_layout()
    {
        var mixer = new AudioMixer();
        // Filled with 0.7 beforehand to show that Render overwrites the buffer; adding to it, or
        // leaving it alone when idle, would let the old values through.
        var stereo = Enumerable.Repeat(0.7f, 1024).ToArray();
        mixer.Render(stereo, Rate, 2);
        Assert.All(stereo, s => Assert.Equal(0f, s));
        Assert.All(Render(mixer, 300, 1), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.activeVoiceCount);
    }

    [Fact]
    public void One_shot_mixes_into_every_channel_then_ends()
    {
        var mixer = new AudioMixer();
        mixer.PlayOneShot(Level(0.5f, 100));
        Assert.Equal(1, mixer.activeVoiceCount);

        var buffer = Render(mixer, 256, channels: 2);

        // 100 frames in two interleaved channels take up the first 200 samples.
        Assert.All(buffer.Take(200), s => Assert.Equal(0.5f, s, 5));
        Assert.All(buffer.Skip(200), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.activeVoiceCount);
    }

    /// <summary>
    /// The expected length is samples * outRate / (clipRate * pitch), rounded up. The last case
    /// gives 1000 * 48000 / (22050 * 2) = 1088.4, so 1089 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, Rate, Rate, 1000)]
    [InlineData(2f, Rate, Rate, 500)]
    [InlineData(0.5f, Rate, Rate, 2000)]
    [InlineData(1f, 22050, Rate, 2000)]
    [InlineData(2f, 22050, 48000, 1089)]
    public void Pitch_and_sample_rates_set_how_long_a_clip_sounds(float pitch, int clipRate, int outRate, int expectedFrames)
    {
        var (_, mixer, source) = Setup();
        source.pitch = pitch;
        source.clip = Level(0.5f, 1000, clipRate);
        source.Play();

        var buffer = Render(mixer, 4000, rate: outRate);

        // The clip has no zero samples, so counting the non-zero ones gives the frames it lasted.
        Assert.Equal(expectedFrames, buffer.Count(s => s != 0f));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Source_volume_mute_and_the_master_scale_what_plays()
    {
        var (_, mixer, source) = Setup();
        source.volume = 0.5f;
        source.PlayOneShot(Level(0.8f, Rate), 0.5f);
        // Clip level, source volume and shot volume multiply: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, Render(mixer, 10)[5], 5);

        source.mute = true;
        Assert.All(Render(mixer, 10), s => Assert.Equal(0f, s));
        // Mute silences the voice but does not end it.
        Assert.True(source.isPlaying);

        source.mute = false;
        mixer.masterVolume = 0.5f;
        var ramp = Render(mixer, 1000);
        Assert.Equal(0.1f, ramp[^1], 5);
        // The master takes the output from 0.2 to 0.1. Made in one step that would be a jump of
        // 0.1 between neighbours, heard as a click, so neighbours must stay within 0.001.
        Assert.True(ramp.Zip(ramp.Skip(1)).All(p => Math.Abs(p.First - p.Second) < 0.001f), "the master change is ramped");
    }

    [Fact]
    public void Global_mute_fades_out_keeps_voices_going_and_fades_back_in()
    {
        var (_, mixer, source) = Setup();
        source.clip = Level(0.5f, 100, name: "loop");
        source.loop = true;
        source.Play();
        // Gets the voice sounding at its full 0.5 before the mute, so that there is something to
        // fade from.
        Render(mixer, 64);

        mixer.mute = true;
        var fading = Render(mixer, 1000);
        // The first sample is already below 0.5 but still above 0.4: the fade starts at once,
        // without a jump.
        Assert.True(fading[0] > 0.4f && fading[0] < 0.5f);
        Assert.Equal(0f, fading[^1]);
        Assert.True(source.isPlaying);

        mixer.mute = false;
        Assert.Equal(0.5f, Render(mixer, 1000)[^1], 5);
    }

    [Fact]
    public void Stop_fades_a_voice_out_instead_of_cutting_it()
    {
        var (_, mixer, source) = Setup();
        source.clip = Level(0.5f, 100, name: "loop");
        source.loop = true;
        source.Play();
        Render(mixer, 64);

        source.Stop();
        // The source reports stopped at once, although its voice still sounds through the release
        // that follows.
        Assert.False(source.isPlaying);
        var tail = Render(mixer, 1000);

        Assert.True(tail[0] > 0.45f);
        // Falling from 0.5 to 0 in steps below 0.01 takes more than 50 frames, and the next check
        // wants silence from frame 300, about 7 ms in.
        Assert.True(tail.Zip(tail.Skip(1)).All(p => Math.Abs(p.First - p.Second) < 0.01f));
        Assert.All(tail.Skip(300), s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.activeVoiceCount);
    }

    [Fact]
    public void At_the_voice_bound_the_oldest_one_shot_gives_way_and_a_looping_clip_never_does()
    {
        var (_, mixer, source) = Setup();
        mixer.maxVoices = 3;
        source.clip = Level(0.05f, 100, name: "music");
        source.loop = true;
        source.Play();
        source.PlayOneShot(Level(0.1f, 1000, name: "a"));
        source.PlayOneShot(Level(0.2f, 1000, name: "b"));
        source.PlayOneShot(Level(0.4f, 1000, name: "c"));

        Assert.Equal(3, mixer.activeVoiceCount);
        Assert.Equal(1, mixer.stolenVoiceCount);
        // The levels are chosen so that each mix of voices has its own sum. Music, b and c give
        // 0.05 + 0.2 + 0.4 = 0.65; losing b instead of a would give 0.55, and losing the music
        // 0.7.
        Assert.Equal(0.65f, Render(mixer, 10)[5], 5);
    }

    [Fact]
    public void A_one_shot_is_dropped_when_every_voice_holds_a_source_clip()
    {
        var (world, mixer, source) = Setup();
        mixer.maxVoices = 1;
        source.clip = Level(0.1f, 100, name: "music");
        source.loop = true;
        source.Play();
        var other = new SceneObject("Other", world).AddComponent<AudioSource>();
        other.PlayOneShot(Level(0.4f, 100));

        Assert.Equal(1, mixer.droppedVoiceCount);
        // 0.1 is the music alone; had the shot been let in beside it, the sum would be 0.5.
        Assert.Equal(0.1f, Render(mixer, 10)[5], 5);
    }

    [Fact]
    public void A_loud_stack_is_bent_into_range_not_wrapped()
    {
        var mixer = new AudioMixer();
        for (int i = 0; i < 20; i++)
        {
            // Ten shots at 0.5 and ten at -0.2 add up to 3, far outside the range of -1 to 1. The
            // mix must come out just under or at 1, with its sign kept.
            mixer.PlayOneShot(Level(i % 2 == 0 ? 0.5f : -0.2f, 500));
        }
        var buffer = Render(mixer, 100);
        Assert.All(buffer, s => Assert.InRange(s, 0.9f, 1f));
    }

    [Fact]
    public void Pause_holds_the_place_and_a_loop_wraps_without_a_gap()
    {
        var (_, mixer, source) = Setup();
        var ramp = new float[100];
        for (int i = 0; i < ramp.Length; i++)
        {
            // Sample i holds i / 200, so an output value tells which sample was read: 0.15 is
            // sample 30, the last of the 31 frames rendered below.
            ramp[i] = i / 200f;
        }
        source.clip = new AudioClip("ramp", ramp);
        source.loop = true;
        source.Play();
        Assert.Equal(0.15f, Render(mixer, 31)[^1], 5);

        source.Pause();
        Assert.False(source.isPlaying);
        // These 50 frames must not move the voice on; it resumes at sample 31, which is 0.155.
        Assert.All(Render(mixer, 50), s => Assert.Equal(0f, s));
        source.UnPause();

        var next = Render(mixer, 100);
        Assert.Equal(0.155f, next[0], 5);
        // Starting from sample 31, frame 68 reads sample 99, the last one, and frame 69 is sample
        // 0 again. A gap or a repeated sample at the seam would shift these values.
        Assert.Equal(0.495f, next[68], 5);
        Assert.Equal(0f, next[69], 5);
        Assert.Equal(0.15f, next[99], 5);
        // 131 frames have been played in all, and time counts within the loop: 131 - 100 = 31
        // samples.
        Assert.Equal(31f / Rate, source.time, 6);
    }

    [Fact]
    public void A_source_with_a_fade_in_rises_from_silence_and_its_one_shots_do_not()
    {
        var (_, mixer, source) = Setup();
        source.fadeIn = 0.1f;
        source.clip = Level(0.5f, Rate);
        source.Play();

        // 0.1 seconds at 44100 is 4410 frames; the extra 100 reach past the end of the fade.
        var rise = Render(mixer, 4410 + 100);
        Assert.InRange(rise[0], 0f, 0.001f);
        // Half-way through, a straight fade would give 0.25. The range asks for a curve that rises
        // more slowly at first; a squared one gives 0.5 * 0.25 = 0.125.
        Assert.InRange(rise[2205], 0.1f, 0.15f);
        for (int i = 1; i < 4410; i++)
        {
            Assert.True(rise[i] >= rise[i - 1]);
        }
        Assert.Equal(0.5f, rise[4420], 5);

        // Again from silence when played again; a one-shot of the same source is at full at once.
        source.Play();
        source.PlayOneShot(Level(0.25f, Rate));
        var again = Render(mixer, 400);
        // By frame 300 the replaced voice has released and the new fade has barely begun, so
        // nearly all of this is the one-shot's 0.25.
        Assert.InRange(again[300], 0.25f, 0.26f);

        // Stop also ends the source's one-shot; left sounding, it would raise the final 0.5 to
        // 0.75.
        source.Stop();
        source.fadeIn = 0f;
        source.Play();
        // Past the stopped voices' short release.
        Assert.Equal(0.5f, Render(mixer, 400)[300], 5);
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_its_sounds()
    {
        var (world, mixer, source) = Setup();
        source.PlayOneShot(Level(0.5f, 1000));
        source.enabled = false;
        // Neither a Step nor a Render is needed: disabling takes effect within the setter.
        Assert.Equal(0, mixer.activeVoiceCount);

        var second = new SceneObject("Second", world).AddComponent<AudioSource>();
        second.PlayOneShot(Level(0.5f, 1000));
        Render(mixer, 10);
        world.Destroy(second.gameObject);
        // Destroy waits for the end of the frame, so the voices go with this Step.
        world.Step(1f / 60f);
        Assert.Equal(0, mixer.activeVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_source_and_again_when_re_enabled()
    {
        var world = new World();
        var source = new SceneObject("Music", world).AddComponent<AudioSource>();
        source.clip = Level(0.1f, 100);
        source.loop = true;
        // Can still be set after AddComponent, because the source does not start playing until its
        // first frame.
        source.playOnAwake = true;
        Assert.False(source.isPlaying);

        world.Step(1f / 60f);
        Assert.True(source.isPlaying);

        // Hiding and showing the object act at once, without another Step.
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Rendering_allocates_nothing()
    {
        var (_, mixer, source) = Setup();
        source.clip = Level(0.1f, 5000);
        source.loop = true;
        // A fractional pitch makes the voice read between samples, so that path is measured too.
        source.pitch = 1.3f;
        source.Play();
        source.PlayOneShot(Level(0.2f, 100000));
        var buffer = new float[4096];
        // One call ahead of the measurement keeps first-call costs out of the count.
        mixer.Render(buffer, Rate, 2);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                mixer.Render(buffer, Rate, 2);
            }
        }));
    }

    [Fact]
    public void An_audio_thread_may_render_while_the_main_thread_starts_and_stops_voices()
    {
        var (_, mixer, source) = Setup();
        var shots = new[] { Level(0.3f, 50), Level(-0.3f, 700), Level(0.6f, 3000) };
        source.clip = Level(0.1f, 64);
        source.loop = true;
        using var stop = new CancellationTokenSource();
        // A plain local, written by the audio thread and read here after Join, which makes the
        // last write visible.
        float worst = 0;
        long rendered = 0;
        var audio = new Thread(() =>
        {
            var buffer = new float[512];
            while (!stop.IsCancellationRequested)
            {
                mixer.Render(buffer, Rate, 2);
                foreach (var s in buffer)
                {
                    worst = Math.Max(worst, Math.Abs(s));
                }
                Interlocked.Increment(ref rendered);
            }
        });
        audio.Start();

        // Goes on past 5000 rounds if need be, until 50 buffers have been rendered, so the two
        // threads really do overlap even when the audio thread is slow to start.
        for (int i = 0; i < 5000 || Interlocked.Read(ref rendered) < 50; i++)
        {
            source.PlayOneShot(shots[i % shots.Length]);
            if (i % 7 == 0)
            {
                source.Play();
            }
            if (i % 11 == 0)
            {
                source.Stop();
            }
            // Runs the bound through 1 to MaxVoiceLimit again and again, so it often drops below
            // the number of voices in use while they are being mixed.
            mixer.maxVoices = 1 + (i % AudioMixer.MaxVoiceLimit);
            _ = source.isPlaying;
        }
        stop.Cancel();
        audio.Join();

        Assert.InRange(worst, 0f, 1f);
    }

    [Fact]
    public async Task A_clip_still_being_made_holds_its_voice_at_the_start_without_stalling_the_mix()
    {
        int made = 0;
        using var recipe = new ManualResetEventSlim();
        // The length of 100 is given up front, so the clip can report its duration while the
        // recipe is still blocked on the event.
        var lazy = new AudioClip("lazy", 100, () =>
        {
            recipe.Wait();
            Interlocked.Increment(ref made);
            return Enumerable.Range(0, 100).Select(i => i / 200f).ToArray();
        });
        Assert.Equal(100f / AudioClip.DefaultSampleRate, lazy.length, 6);
        var (_, mixer, source) = Setup();
        source.clip = lazy;
        source.loop = true;
        source.Play();
        mixer.PlayOneShot(Level(0.5f, 20));

        // The device asks while the recipe runs (the music on the first lobby frame): it gets
        // what else plays at once, never a wait.
        var first = await Task.Run(() => Render(mixer, 50)).WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        // Rendered on a worker with a time limit, so a Render that waited for the recipe would
        // fail the test, not hang it.
        Assert.All(first.Take(20), s => Assert.Equal(0.5f, s, 5));
        Assert.All(first.Skip(20), s => Assert.Equal(0f, s));
        Assert.True(source.isPlaying);
        // 50 frames have gone by, yet the waiting voice has not moved, so the start of the music
        // is not lost.
        Assert.Equal(0f, source.time);

        recipe.Set();
        Assert.True(SpinWait.SpinUntil(() => lazy.isMade, TimeSpan.FromSeconds(10)));
        var buffer = Render(mixer, 150);
        Assert.Equal(1, made);
        // From its first sample, then round the loop.
        Assert.Equal(0f, buffer[0]);
        Assert.Equal(0.495f, buffer[99], 5);
        // Frame 149 is sample 49 on the second round, 49 / 200 = 0.245.
        Assert.Equal(0.245f, buffer[149], 5);
    }

    [Fact]
    public void Clip_made_with_the_wrong_length_fails_on_use_and_mixes_as_silence()
    {
        var wrong = new AudioClip("wrong", 10, () => new float[3]);
        // The recipe returns 3 samples where 10 were promised; reading them directly throws, while
        // the mixer below carries on.
        Assert.Throws<InvalidOperationException>(() => wrong.samples.Length);

        var mixer = new AudioMixer();
        mixer.PlayOneShot(wrong);
        mixer.PlayOneShot(Level(0.5f, 64));
        var buffer = Render(mixer, 100);
        Assert.All(buffer.Take(64), s => Assert.Equal(0.5f, s, 5));
        Assert.All(buffer.Skip(64), s => Assert.Equal(0f, s));
        // Its recipe failed on the worker: the voice goes instead of waiting for ever.
        Assert.True(SpinWait.SpinUntil(() => { Render(mixer, 10); return mixer.activeVoiceCount == 0; }, TimeSpan.FromSeconds(10)));
        // The loop above keeps rendering because the failed voice is let go in the course of a
        // Render.
        Assert.Equal(0, mixer.activeVoiceCount);
    }
}
