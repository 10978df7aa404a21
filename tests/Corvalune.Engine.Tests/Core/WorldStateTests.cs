/*
 * Checks which state belongs to a world and which to the flow of execution that uses it. Local
 * hands out one object per type and world, while Debug sends a line to the sink of the current
 * world if it has one and otherwise to the sink set for the flow.
 */
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Core;

public sealed class WorldStateTests
{
    private sealed class Counter
    {
        public int value;
    }

    [Fact]
    public void Each_world_keeps_its_own_local_for_its_life()
    {
        var first = new World();
        var second = new World();
        first.Local<Counter>().value = 5;

        Assert.Same(first.Local<Counter>(), first.Local<Counter>());
        // The first request creates the object, so the second world sees a fresh counter at 0 and
        // not the 5 stored in the first.
        Assert.Equal(0, second.Local<Counter>().value);
        first.scenes.Register("Empty", _ => { });
        first.scenes.LoadSceneImmediate("Empty");
        Assert.Equal(5, first.Local<Counter>().value);
    }

    [Fact]
    public async Task Lines_go_to_the_sink_of_their_own_flow_and_the_work_it_starts()
    {
        // Two flows log side by side, each with its own sink, as parallel tests do.
        var lines = new[] { new List<string>(), new List<string>() };
        var flows = Enumerable.Range(0, 2).Select(i => Task.Run(async () =>
        {
            // Set inside the task, so it holds for this flow alone and follows it across awaits
            // and into the task it starts.
            Debug.SetSink((_, line) =>
            {
                // After an await the flow may continue on another pool thread.
                lock (lines[i])
                {
                    lines[i].Add(line);
                }
            });
            for (int n = 0; n < 200; n++)
            {
                Debug.Log("flow " + i);
                if (n % 50 == 0)
                {
                    await Task.Yield();
                }
            }
            await Task.Run(() => Debug.Log("flow " + i));
        })).ToArray();
        await Task.WhenAll(flows);

        for (int i = 0; i < 2; i++)
        {
            // 200 lines from the loop and one from the nested task.
            Assert.Equal(201, lines[i].Count);
            Assert.All(lines[i], line => Assert.Equal("flow " + i, line));
        }
    }

    [Fact]
    public void A_world_with_a_sink_of_its_own_takes_the_lines_of_the_thread_that_steps_it()
    {
        var flow = new List<string>();
        var own = new List<string>();
        Debug.SetSink((_, line) => flow.Add(line));
        try
        {
            var world = new World { log = (_, line) => own.Add(line) };
            world.MakeCurrent();
            Debug.Log("in the world");
            // Without a sink of its own, the current world leaves its lines to the flow's sink
            // again.
            world.log = null;
            Debug.Log("in the flow");
        }
        finally
        {
            // Runs even when the test throws, so the sink does not outlast it.
            Debug.SetSink(null);
        }
        Assert.Equal(["in the world"], own);
        Assert.Equal(["in the flow"], flow);
    }
}
