/*
 * Plays one seeded game in two worlds, one of them with its presentation flag cleared, and checks
 * frame by frame that both agree on objects created, live objects, score and avatar position. The
 * worlds take turns inside a frame, and the static manager and player instances are read right
 * after the step of the world they describe. When the loop ends, the recorded events and the next
 * number of both generators are compared as well.
 */
using Corvalune.Autoplay;
using Corvalune.Engine.Core;
using Corvalune.Engine.Effects;
using Corvalune.Player;
using Corvalune.Session;

namespace Corvalune.Tests.Session;

/// <summary>A world nobody looks at skips the picture's work and still plays the same seeded game.</summary>
public class UnseenPlayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_seeded_game_without_a_viewer_is_the_same_game_frame_by_frame(int seed)
    {
        using var seen = new MainSceneRig(seed: seed);
        using var unseen = new MainSceneRig(seed: seed);
        unseen.world.presentation = false;
        var rigs = new[] { (world: seen.world, bot: AutoPlayBot.For(seen.world)), (world: unseen.world, bot: AutoPlayBot.For(unseen.world)) };
        int particles = 0;

        // Four minutes: runs, deaths, revives, road changes, pooled hit effects and the sky's snow and dust.
        for (int frame = 0; frame < 60 * 60 * 4; frame++)
        {
            var state = new (long made, int live, int score, System.Numerics.Vector3 avatar)[2];
            for (int i = 0; i < 2; i++)
            {
                var (world, bot) = rigs[i];
                world.input.BeginFrame();
                bot.PrepareFrame();
                world.Step(MainSceneRig.Frame);
                // Read before the other world steps; -1 and the zero vector stand for a missing
                // manager or player.
                state[i] = (world.objectsCreated, world.objects.Count, GameManager.instance?.score ?? -1,
                    PlayerController.instance?.transform.position ?? default);
            }
            // Positions are compared exactly, so the message names the first frame where the games
            // part.
            Assert.True(state[0] == state[1], $"frame {frame}: seen {state[0]}, unseen {state[1]}");
            if (frame % 30 == 0)
            {
                // The maximum keeps any burst that one of the samples caught.
                particles = Math.Max(particles, CountParticles(seen.world));
            }
        }

        Assert.Equal(0, seen.world.exceptionCount + unseen.world.exceptionCount);
        Assert.True(particles > 0, "no particle flew");
        var events = Events(seen.world);
        Assert.Contains(events, e => e.StartsWith("gameplay_die_road_", StringComparison.Ordinal));
        Assert.Contains(events, e => e.StartsWith("gameplay_clear_road_", StringComparison.Ordinal));
        Assert.Equal(events, Events(unseen.world));
        // Every draw happened, in the same order: the generators stand at the same place.
        Assert.Equal(seen.world.random.NextUInt(), unseen.world.random.NextUInt());
    }

    private static int CountParticles(World world) => world.objects.Sum(o => o.GetComponent<ParticleSystem>()?.particleCount ?? 0);

    private static List<string> Events(World world)
    {
        // RecordedEvents.All takes no world, so the wanted one is made current first, and ToList
        // fixes its strings before the other takes over.
        world.MakeCurrent();
        return RecordedEvents.All.Select(e => e.name + "(" + string.Join(",", e.parameterValues) + ")").ToList();
    }
}
