using System.Collections;

namespace Corvalune.Engine.Core;

/// <summary>
/// A hand-written routine for a sequence that is started again and again: unlike an
/// iterator method, which makes a new object each call, one of these is run, ends and is
/// run again. The sequence running it calls <see cref="OnFinished"/> once when it ends or
/// is stopped; a routine from a <see cref="RoutinePool{T}"/> goes back to it then.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private IRoutinePool? home;

    /// <inheritdoc/>
    public object? Current { get; protected set; }

    /// <inheritdoc/>
    public abstract bool MoveNext();

    /// <summary>Not supported: a routine is set up again by its owner before each run.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Called once its sequence has ended or was stopped.</summary>
    protected virtual void OnFinished()
    {
    }

    internal void Finished()
    {
        Current = null;
        OnFinished();
        if (home is { } pool)
        {
            home = null;
            pool.Return(this);
        }
    }

    internal void RentedFrom(IRoutinePool pool) => home = pool;
}
