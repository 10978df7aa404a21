namespace Corvalune.Services.Tests.Store;

/// <summary>Tests that install a sink on the global debug log run alone, so no other test swaps it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Debug log";
}
