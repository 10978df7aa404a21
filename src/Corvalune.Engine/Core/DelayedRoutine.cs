namespace Corvalune.Engine.Core;

/// <summary>
/// A routine that waits some scaled seconds, then acts once: the same steps as an
/// iterator of <c>yield return new WaitForSeconds(s); act();</c>, without its allocations.
/// </summary>
public abstract class DelayedRoutine : ReusableRoutine
{
    private readonly WaitForSeconds wait = new(0f);
    private int step;

    /// <summary>Sets the wait for the next run; call before handing it to a sequence.</summary>
    protected void Arm(float seconds)
    {
        wait.seconds = seconds;
        step = 0;
    }

    /// <summary>What happens once the wait is over.</summary>
    protected abstract void Act();

    /// <inheritdoc/>
    public sealed override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = wait;
                return true;
            case 1:
                step = 2;
                Current = null;
                Act();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Drops what the action held, so an idle routine keeps nothing alive.</summary>
    protected override void OnFinished()
    {
        step = 2;
        Forget();
    }

    /// <summary>Clears the references the action was set up with.</summary>
    protected virtual void Forget()
    {
    }
}
