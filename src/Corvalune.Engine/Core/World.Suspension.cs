namespace Corvalune.Engine.Core;

// A full-screen overlay from outside the game (an advertisement) suspends the world as a
// phone suspends an app under another activity: only the holder's own objects run, the
// game's clocks stand still, physics sleeps and its sound pauses.
public sealed partial class World
{
    private readonly List<SceneObject> suspenders = new();
    private double suspendedSince;

    /// <summary>True while a holder keeps the world suspended.</summary>
    public bool isSuspended => suspenders.Count > 0;

    /// <summary>Raised on the main thread when <see cref="isSuspended"/> flips, with the new value.</summary>
    public event Action<bool>? suspendedChanged;

    /// <summary>
    /// Suspends the world while <paramref name="holder"/> is registered: from the next frame on
    /// only components under the holder's root start, update and run their sequences; the
    /// game's time stands still. Main thread; a holder registered twice counts once.
    /// </summary>
    public void Suspend(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (suspenders.Contains(holder))
        {
            return;
        }
        suspenders.Add(holder);
        if (suspenders.Count == 1)
        {
            suspendedSince = time.realtimeSinceStartupAsDouble;
            suspendedChanged?.Invoke(true);
        }
    }

    /// <summary>Ends what <see cref="Suspend"/> began for this holder; the world runs on once no holder is left.</summary>
    public void Resume(SceneObject holder)
    {
        if (holder is null || !suspenders.Remove(holder) || suspenders.Count > 0)
        {
            return;
        }
        time.AddSuspendedRealSeconds(time.realtimeSinceStartupAsDouble - suspendedSince);
        suspendedChanged?.Invoke(false);
    }

    // What runs in a suspended frame: the holders' trees, nothing of the game under them.
    private bool RunsSuspended(Component c)
    {
        if (c.runsWhileSuspended)
        {
            return true;
        }
        var root = c.gameObject.transform.root.gameObject;
        for (int i = 0; i < suspenders.Count; i++)
        {
            var holder = suspenders[i];
            if (holder.isDestroyed)
            {
                continue;
            }
            if (ReferenceEquals(holder.transform.root.gameObject, root))
            {
                return true;
            }
        }
        return false;
    }
}
