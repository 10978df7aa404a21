namespace Corvalune.Engine.Core;

/// <summary>
/// Idle routines of one kind, handed out to be run and taken back when their sequence is
/// over, so that starting one allocates nothing once enough are made. One pool serves one
/// world's thread.
/// </summary>
public sealed class RoutinePool<T> : IRoutinePool
    where T : ReusableRoutine
{
    private readonly Stack<T> idle = new();
    private readonly Func<T> make;

    /// <summary>Creates the pool; <paramref name="make"/> builds a routine when none is idle.</summary>
    public RoutinePool(Func<T> make) => this.make = make;

    /// <summary>Routines waiting to be handed out.</summary>
    public int idleCount => idle.Count;

    /// <summary>An idle routine (or a new one), to be set up and run once.</summary>
    public T Rent()
    {
        var routine = idle.Count > 0 ? idle.Pop() : make();
        routine.RentedFrom(this);
        return routine;
    }

    void IRoutinePool.Return(ReusableRoutine routine) => idle.Push((T)routine);
}
