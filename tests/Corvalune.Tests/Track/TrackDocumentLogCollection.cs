namespace Corvalune.Tests.Track;

/// <summary>Tests that read the engine's debug log, a process-wide sink: run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TrackDocumentLogCollection
{
    public const string Name = "Track documents log";
}
