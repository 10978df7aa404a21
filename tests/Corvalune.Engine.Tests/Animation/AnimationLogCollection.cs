namespace Corvalune.Engine.Tests.Animation;

/// <summary>Tests that install a sink on the global debug log run alone, so no other test swaps it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnimationLogCollection
{
    public const string Name = "Animation debug log";
}
