using System.Collections;

namespace Corvalune.Engine.Core;

/// <summary>
/// A running timed sequence: an iterator resumed once per frame. It may yield null
/// (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, another <see cref="Sequence"/> or a nested iterator.
/// </summary>
public sealed class Sequence
{
    // The routine started; nested iterators stack above it, the stack made on the first nesting.
    private IEnumerator? root;
    private Stack<IEnumerator>? nested;
    private double waitUntilScaled = double.NaN;
    private double waitUntilReal = double.NaN;
    private Func<bool>? waitCondition;
    private Sequence? waitFor;
    private int resumeFrame = -1;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        root = routine;
    }

    /// <summary>The component that started the sequence.</summary>
    public Component owner { get; private set; }

    /// <summary>True once the sequence has ended or was stopped.</summary>
    public bool isDone { get; private set; }

    // Started with Component.RunSequence: no caller holds it, so the world reuses it once done.
    internal bool reusable;

    /// <summary>Ends the sequence; it is not resumed again.</summary>
    public void Stop()
    {
        isDone = true;
        if (nested is not null)
        {
            while (nested.Count > 0)
            {
                Finished(nested.Pop());
            }
        }
        var started = root;
        root = null;
        Finished(started);
        waitCondition = null;
        waitFor = null;
    }

    // Made ready to run a new routine for a new owner, as a new sequence would be.
    internal void Reuse(Component newOwner, IEnumerator routine)
    {
        owner = newOwner;
        root = routine;
        isDone = false;
        waitUntilScaled = double.NaN;
        waitUntilReal = double.NaN;
        resumeFrame = -1;
    }

    /// <summary>Resumes the sequence if what it waits for is over. Returns false once done.</summary>
    internal bool Advance(GameTime time)
    {
        if (isDone)
        {
            return false;
        }
        if (owner.isDestroyed)
        {
            Stop();
            return false;
        }
        if (time.frameCount < resumeFrame)
        {
            return true;
        }
        if (!double.IsNaN(waitUntilScaled))
        {
            if (time.timeAsDouble < waitUntilScaled)
            {
                return true;
            }
            waitUntilScaled = double.NaN;
        }
        if (!double.IsNaN(waitUntilReal))
        {
            if (time.gameRealtimeAsDouble < waitUntilReal)
            {
                return true;
            }
            waitUntilReal = double.NaN;
        }
        if (waitCondition is not null)
        {
            if (!waitCondition())
            {
                return true;
            }
            waitCondition = null;
        }
        if (waitFor is not null)
        {
            if (!waitFor.isDone)
            {
                return true;
            }
            waitFor = null;
        }

        while (!isDone)
        {
            var top = nested is { Count: > 0 } ? nested.Peek() : root;
            if (top is null)
            {
                break;
            }
            if (!top.MoveNext())
            {
                // Stopped from inside its own step: Stop has let go of it already.
                if (isDone)
                {
                    return false;
                }
                if (nested is { Count: > 0 })
                {
                    nested.Pop();
                }
                else
                {
                    root = null;
                }
                Finished(top);
                continue;
            }
            if (isDone || owner.isDestroyed)
            {
                Stop();
                return false;
            }
            switch (top.Current)
            {
                case null:
                    resumeFrame = time.frameCount + 1;
                    return true;
                case WaitForSeconds w:
                    waitUntilScaled = time.timeAsDouble + w.seconds;
                    resumeFrame = time.frameCount + 1;
                    return true;
                case WaitForSecondsRealtime w:
                    waitUntilReal = time.gameRealtimeAsDouble + w.seconds;
                    resumeFrame = time.frameCount + 1;
                    return true;
                case WaitUntil w:
                    // Tested from the next frame on, once per frame.
                    waitCondition = w.condition;
                    resumeFrame = time.frameCount + 1;
                    return true;
                case Sequence s:
                    waitFor = s;
                    resumeFrame = time.frameCount + 1;
                    return true;
                case IEnumerator inner:
                    (nested ??= new Stack<IEnumerator>()).Push(inner);
                    continue;
                default:
                    resumeFrame = time.frameCount + 1;
                    return true;
            }
        }
        isDone = true;
        return false;
    }

    private static void Finished(IEnumerator? routine)
    {
        if (routine is ReusableRoutine r)
        {
            r.Finished();
        }
    }
}
