using System.Collections;

namespace Corvalune.Engine.Core;

/// <summary>
/// A running timed sequence: an iterator resumed once per frame. It may yield null
/// (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitUntil"/>, another <see cref="Sequence"/> or a nested iterator.
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> stack = new();
    private double waitUntilScaled = double.NaN;
    private double waitUntilReal = double.NaN;
    private Func<bool>? waitCondition;
    private Sequence? waitFor;
    private int resumeFrame = -1;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    /// <summary>The component that started the sequence.</summary>
    public Component owner { get; }

    /// <summary>True once the sequence has ended or was stopped.</summary>
    public bool isDone { get; private set; }

    /// <summary>Ends the sequence; it is not resumed again.</summary>
    public void Stop()
    {
        isDone = true;
        stack.Clear();
        waitCondition = null;
        waitFor = null;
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

        while (stack.Count > 0 && !isDone)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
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
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    resumeFrame = time.frameCount + 1;
                    return true;
            }
        }
        isDone = true;
        return false;
    }
}
