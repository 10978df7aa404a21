/*
 * Gives SeenPlans and a plain Queue the same operations and compares count, first and second entry
 * after every step.
 */
using Corvalune.Autoplay;

namespace Corvalune.Tests.Autoplay;

public class SeenPlansTests
{
    [Fact]
    public void Plans_come_out_oldest_first_as_the_ring_wraps_and_grows()
    {
        var ring = new SeenPlans();
        var queue = new Queue<(double time, float x)>();
        // Hold a few, then many (past its first size while its start is mid-ring), then a few again.
        int[] held = [3, 40, 5];
        int made = 0;
        foreach (int keep in held)
        {
            for (int i = 0; i < 60; i++, made++)
            {
                ring.Enqueue((made, made * 0.5f));
                queue.Enqueue((made, made * 0.5f));
                // While 3 are held the start keeps moving; going to 40 stops removals until the
                // ring has grown, and going to 5 takes out 36 in one pass.
                while (queue.Count > keep)
                {
                    ring.Dequeue();
                    queue.Dequeue();
                }
                Assert.Equal(queue.Count, ring.Count);
                Assert.Equal(queue.Peek(), ring.First);
                // After the very first step only one entry is held, so there is no second to
                // compare.
                if (queue.Count > 1)
                {
                    Assert.Equal(queue.ElementAt(1), ring.Second);
                }
            }
        }
    }
}
