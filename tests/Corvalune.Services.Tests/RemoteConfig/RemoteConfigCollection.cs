namespace Corvalune.Services.Tests.RemoteConfig;

/// <summary>The debug log sink is process-wide, so these tests do not run beside others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RemoteConfigCollection
{
    public const string Name = "Remote config";
}
