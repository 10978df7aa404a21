using Corvalune.Engine.Core;

namespace Corvalune.Session;

/// <summary>
/// Class-level game state that lives in the current world (<see cref="World.Local{T}"/>):
/// read without a world, it gives the shipped values; written without one, it throws.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "One slot per state type is the point: PerWorld<Values>.read reads as the field it replaces.")]
public static class PerWorld<T>
    where T : class, new()
{
    // Only ever read: what a thread without a world sees.
    private static readonly T Shipped = new();

    /// <summary>The current world's state, or the shipped values when the thread has no world.</summary>
    public static T read => World.HasCurrent ? World.Current.Local<T>() : Shipped;

    /// <summary>The current world's state, to change.</summary>
    public static T write => World.Current.Local<T>();
}
