namespace Corvalune.Services.Tests;

/// <summary>
/// Tests that hold a fetch to its deadline: they run on their own, after the parallel ones,
/// so a thread pool busy with other tests cannot make a timely fetch look late.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedCollection
{
    public const string Name = "Timed fetches";
}
