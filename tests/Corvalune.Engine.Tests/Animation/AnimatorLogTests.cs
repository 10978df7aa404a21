/*
 * Checks what the animator writes to the debug log when an event method or a state does not exist,
 * and that it keeps working afterwards. The constructor installs a sink that collects the log
 * lines, the tests search them by text, and Dispose removes the sink, which is global and would
 * otherwise outlive the test.
 */
using Corvalune.Engine.Animation;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Tests.Animation;

public sealed class AnimatorLogTests : IDisposable
{
    private readonly List<(LogLevel level, string text)> lines = new();

    public AnimatorLogTests()
    {
        Debug.SetSink((level, text) =>
        {
            // Log calls may come from more than one thread, and a List does not withstand
            // simultaneous adds.
            lock (lines)
            {
                lines.Add((level, text));
            }
        });
    }

    public void Dispose() => Debug.SetSink(null);

    [Fact]
    public void A_missing_event_method_is_logged_once_and_never_thrown()
    {
        var world = new World(1);
        var caught = new List<Exception>();
        world.exceptionCaught += caught.Add;
        var obj = new SceneObject("SkinWithoutHandler", world);
        obj.AddComponent<EventRecorder>();
        var animator = obj.AddComponent<Animator>();
        var after = 0;
        animator.AddState(new AnimationClip("Loop", 0.25f, loop: true)
            .AddEvent(0.1f, "PlayerDeadEvent")
            .AddEvent(0.2f, () => after++));
        animator.Play("Loop");

        for (int i = 0; i < 60; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Empty(caught);
        // Sixty frames make one second, or four passes of 0.25 s, so the action at 0.2 s runs at
        // 0.2, 0.45, 0.7 and 0.95. It follows the missing method in each pass, which shows that
        // the failure does not cut the pass short.
        Assert.Equal(4, after);
        var about = lines.Where(l => l.text.Contains("PlayerDeadEvent", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(about);
        Assert.Contains("SkinWithoutHandler", line.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Playing_an_unknown_state_is_logged_and_changes_nothing()
    {
        var world = new World(1);
        var animator = new SceneObject("Hud", world).AddComponent<Animator>();
        animator.AddState(new AnimationClip("Default", 1f, loop: true));
        animator.Play("Default");
        world.Step(0.25f);

        animator.Play("NoSuchState");
        world.Step(0.25f);

        Assert.Equal("Default", animator.GetCurrentStateName());
        // Two steps of 0.25 s on a one-second clip: the rejected Play neither restarted nor paused
        // the running state.
        Assert.Equal(0.5f, animator.normalizedTime, 3);
        Assert.True(animator.IsPlaying);
        Assert.Single(lines, l => l.text.Contains("NoSuchState", StringComparison.Ordinal));
    }
}
