namespace Corvalune.Desktop.Tests.Support;

// The debug log is one process-wide sink, so tests that read it must not overlap.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DebugLogCollection
{
    public const string Name = "Debug log";
}
