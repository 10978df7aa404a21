/*
 * Checks what stands still and what keeps running while an object holds the world suspended. A
 * test calls Suspend with a holder, steps the world or renders its audio, and then lets go through
 * Resume or by destroying the holder. Probe components write their callbacks to a shared log,
 * whose order shows who ran in which phase of a frame. The remaining tests follow waits, the
 * change event and the audio mixer across the same cycle.
 */
using System.Collections;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public class SuspensionTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Only_the_holders_tree_runs_and_the_games_clocks_and_contacts_stand_still()
    {
        var world = new World();
        var log = new List<string>();
        var game = new SceneObject("Game", world);
        game.AddComponent<BoxCollider>().isTrigger = true;
        game.AddComponent<Probe>().log = log;
        var overlay = new SceneObject("Overlay", world);
        var button = new SceneObject("Button", world);
        // The button is a child of the holder, so its callbacks show that the exemption covers the
        // tree below the holder and not just the holder itself.
        button.transform.SetParent(overlay.transform);
        var held = button.AddComponent<Probe>();
        held.label = "o";
        held.log = log;
        // The first frame gets the start-up callbacks out of the way before the log is cleared.
        world.Step(Frame);
        world.Suspend(overlay);
        log.Clear();
        double time = world.time.timeAsDouble, unscaled = world.time.unscaledTimeAsDouble;

        // A collider that arrives under the overlay touches the game's trigger only once it runs again.
        var wall = new SceneObject("Wall", world);
        wall.AddComponent<BoxCollider>();
        // A contact needs a body on one side.
        wall.AddComponent<Rigidbody>().isKinematic = true;
        var late = new SceneObject("Late", world).AddComponent<Probe>();
        late.label = "late";
        late.log = log;
        world.Step(Frame);
        world.Step(Frame);

        Assert.True(world.isSuspended);
        // Two steps give two rounds from the overlay's probe and none from "p" or "late". Awake
        // and OnEnable are filtered out because an object created during the suspension may log
        // them right away.
        Assert.Equal(new[] { "o.Update", "o.Sequence", "o.LateUpdate", "o.Update", "o.Sequence", "o.LateUpdate" }, log.Where(l => !l.EndsWith("Awake", StringComparison.Ordinal) && !l.EndsWith("OnEnable", StringComparison.Ordinal)));
        Assert.Equal((time, unscaled), (world.time.timeAsDouble, world.time.unscaledTimeAsDouble));
        Assert.Equal(0f, world.time.deltaTime);
        // The unscaled delta still reports the frame although the unscaled clock does not advance,
        // so code under the holder has a step length to work with.
        Assert.Equal(Frame, world.time.unscaledDeltaTime, 6);

        world.Resume(overlay);
        log.Clear();
        world.Step(Frame);
        Assert.False(world.isSuspended);
        // The late probe gets the Start it was owed before any Update, and its sequence does not
        // yet run in this first frame. The trigger contact falls between the sequences and
        // LateUpdate.
        Assert.Equal(new[] { "late.Start", "p.Update", "o.Update", "late.Update", "p.Sequence", "o.Sequence", "p.Trigger:Wall", "p.LateUpdate", "o.LateUpdate", "late.LateUpdate" }, log);
    }

    [Fact]
    public void Waits_started_before_a_suspension_end_as_long_after_it_as_they_had_left()
    {
        double now = 0;
        var world = new World();
        // The real clock is replaced by a variable the test advances itself, so real-time waits
        // depend on the loops below and not on the speed of the machine.
        world.time.realClock = () => now;
        var owner = new SceneObject("Game", world).AddComponent<Probe>();
        var overlay = new SceneObject("Overlay", world);
        bool scaledDone = false, realDone = false;
        owner.StartSequence(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        owner.StartSequence(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        world.Step(Frame);

        world.Suspend(overlay);
        // 300 frames are 5 s, ten times either wait, so a wait that counted suspended time would
        // be over by now.
        for (int i = 0; i < 300; i++)
        {
            now += Frame;
            world.Step(Frame);
        }
        world.Resume(overlay);
        Assert.False(scaledDone || realDone);

        // With the frame before the suspension, 26 frames or 0.433 s at most have counted, still
        // short of 0.5 s. The 8 frames after these bring the total past 0.55 s.
        for (int i = 0; i < 25; i++)
        {
            now += Frame;
            world.Step(Frame);
        }
        Assert.False(scaledDone || realDone);
        for (int i = 0; i < 8; i++)
        {
            now += Frame;
            world.Step(Frame);
        }
        Assert.True(scaledDone && realDone);
    }

    [Fact]
    public void A_holder_destroyed_without_letting_go_frees_the_world_and_holders_count_once()
    {
        var world = new World();
        var changes = new List<bool>();
        world.suspendedChanged += changes.Add;
        var a = new SceneObject("A", world);
        var b = new SceneObject("B", world);

        world.Suspend(a);
        // A second Suspend by the same holder adds nothing that would need a release of its own:
        // destroying it once is enough to free the world.
        world.Suspend(a);
        world.Suspend(b);
        world.Resume(b);
        Assert.True(world.isSuspended);
        world.Destroy(a);
        world.Step(Frame);
        world.Step(Frame);

        Assert.False(world.isSuspended);
        // The event fires when the state flips, so the repeated Suspend, the second holder and its
        // Resume leave no entry.
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void The_worlds_sound_holds_its_place_while_it_is_suspended()
    {
        var world = new World();
        var source = new SceneObject("Speaker", world).AddComponent<AudioSource>();
        world.Step(Frame);
        var mixer = AudioMixer.For(world);
        var ramp = new float[1000];
        for (int i = 0; i < ramp.Length; i++)
        {
            // Each sample is 1/2000 above the one before, so an output value tells the playback
            // position.
            ramp[i] = i / 2000f;
        }
        source.clip = new AudioClip("ramp", ramp);
        source.Play();
        var buffer = new float[100];
        mixer.Render(buffer, AudioClip.DefaultSampleRate, 1);
        float last = buffer[^1];

        var overlay = new SceneObject("Overlay", world);
        world.Suspend(overlay);
        mixer.Render(buffer, AudioClip.DefaultSampleRate, 1);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        world.Resume(overlay);
        mixer.Render(buffer, AudioClip.DefaultSampleRate, 1);

        // Playback goes on with the very next sample. Had it run on through the silent buffer, the
        // value would be 100 samples or 0.05 higher.
        Assert.Equal(last + (1 / 2000f), buffer[0], 4);
    }

    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }
}
