namespace Corvalune.Tests.Fx;

/// <summary>Tests that install a sink on the global debug log run alone, so no other test swaps it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FxLogCollection
{
    public const string Name = "Fx debug log";
}
