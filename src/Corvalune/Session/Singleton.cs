using Corvalune.Engine.Core;

namespace Corvalune.Session;

/// <summary>
/// The managers' class-level <c>instance</c>: the component recorded in the current world
/// while it lives, else the first one found in the scene (then recorded). Each world keeps
/// its own record, so worlds on two threads never get each other's manager.
/// </summary>
public static class Singleton
{
    /// <summary>Resolves a manager's instance in the current world.</summary>
    public static T? Resolve<T>()
        where T : Component
    {
        if (!World.HasCurrent)
        {
            return null;
        }
        var world = World.Current;
        var slot = world.Local<Recorded<T>>();
        if (slot.value is { isAlive: true } recorded)
        {
            return recorded;
        }
        slot.value = world.FindObjectOfType<T>(includeInactive: true);
        return slot.value;
    }

    private sealed class Recorded<T>
        where T : Component
    {
        public T? value;
    }
}
