using Stopwatch = System.Diagnostics.Stopwatch;
using Corvalune.Autoplay;
using Corvalune.Engine.Core;
using Corvalune.Engine.Paths;
using Corvalune.Player;
using Corvalune.Tests.Session;

namespace Corvalune.Tests.Reliability;

/// <summary>
/// One endless autoplay run with damage off, ten thousand roads long. The run's speed is
/// raised so each road takes fewer frames; the same code runs on every one of them.
/// </summary>
public sealed class LongPlaySoakTests(ITestOutputHelper output)
{
    private static int Roads => int.TryParse(Environment.GetEnvironmentVariable("CORVALUNE_SOAK_ROADS"), out int n) ? n : 10_000;

    private const double SoakSpeed = 2000;

    [Fact]
    [Trait("Category", "Long")]
    public void Ten_thousand_roads_of_autoplay_keep_memory_and_the_scene_flat()
    {
        using var rig = new MainSceneRig(autoStart: true, recordEvents: false);
        Debug.SetSink((_, _) => { });
        rig.ReachRun();
        var bot = AutoPlayBot.For(rig.world);
        var gm = rig.gm;
        var follower = rig.follower;
        // Far above what a remote "game_speed" may set: the soak is about the road chain, not the play.
        gm.currGameSpeed = (float)SoakSpeed;
        follower.speed = gm.currGameSpeed;
        var player = PlayerController.instance!;
        player.canDamage = false;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        int warmUp = Math.Min(500, Roads / 4);
        (long memory, int objects) atWarmUp = default;
        int roadsDone = 0;
        int lastPathIndex = follower.currPathIndex;
        while (roadsDone < Roads)
        {
            rig.world.input.BeginFrame();
            bot.PrepareFrame();
            rig.Step();
            frames++;
            // Revives and the skill button hand damage back after a while; the soak keeps it off.
            player.canDamage = false;
            if (follower.currPathIndex != lastPathIndex)
            {
                lastPathIndex = follower.currPathIndex;
                // Two curves a road: its bridge and the road itself.
                roadsDone = follower.currPathIndex / 2;
                if (roadsDone == warmUp)
                {
                    atWarmUp = Measure(rig.world);
                }
            }
            Assert.True(frames < 4_000_000, $"stuck after {roadsDone} roads");
        }
        var atEnd = Measure(rig.world);
        output.WriteLine($"{roadsDone} roads in {frames} frames, {clock.Elapsed.TotalSeconds:0} s; speed {gm.currGameSpeed}; "
            + $"after {warmUp} roads {atWarmUp.memory >> 20} MB and {atWarmUp.objects} objects, at the end {atEnd.memory >> 20} MB and {atEnd.objects} objects; "
            + $"{follower.pathCreatorObjList.Count} curves in the follower's list");

        Assert.True(gm.isPlaying, "the run ended");
        // Only the last few roads exist (how many objects they hold depends on their tracks);
        // everything older is gone from the scene, and the follower's old entries hold no curve.
        Assert.InRange(atEnd.objects, 0, atWarmUp.objects * 2);
        Assert.InRange(atEnd.memory, 0, atWarmUp.memory + (16L << 20));
        var old = follower.pathCreatorObjList.Take(follower.pathCreatorObjList.Count - 6).ToList();
        Assert.All(old, p => Assert.False(p.isAlive));
        Assert.All(old, p => Assert.All(p.Components.OfType<PathCreator>(), c => Assert.Null(c.bezierPath)));
    }

    private static (long memory, int objects) Measure(World world)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (GC.GetTotalMemory(forceFullCollection: true), world.objects.Count);
    }
}
