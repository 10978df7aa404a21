using Corvalune.Engine.Core;

namespace Corvalune.Session;

/// <summary>
/// The managers' class-level <c>instance</c>: the recorded component while it lives in the
/// current world, else the first one found in the scene (then recorded).
/// </summary>
public static class Singleton
{
    /// <summary>Resolves a manager's instance through its recorded slot.</summary>
    public static T? Resolve<T>(ref T? recorded)
        where T : Component
    {
        if (recorded is not null && recorded.isAlive && World.HasCurrent && ReferenceEquals(recorded.world, World.Current))
        {
            return recorded;
        }
        recorded = World.HasCurrent ? World.Current.FindObjectOfType<T>(includeInactive: true) : null;
        return recorded;
    }
}
