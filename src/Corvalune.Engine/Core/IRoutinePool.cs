namespace Corvalune.Engine.Core;

// Where a rented routine goes back when its sequence is over.
internal interface IRoutinePool
{
    void Return(ReusableRoutine routine);
}
