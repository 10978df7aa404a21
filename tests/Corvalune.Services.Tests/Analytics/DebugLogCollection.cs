namespace Corvalune.Services.Tests.Analytics;

// Tests that read the global debug log run alone, so no other test's lines get mixed in.
[CollectionDefinition("DebugLog", DisableParallelization = true)]
public sealed class DebugLogCollection
{
}
