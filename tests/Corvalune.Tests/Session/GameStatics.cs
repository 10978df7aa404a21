namespace Corvalune.Tests.Session;

/// <summary>The session's class-level fields, the event record and the debug log sink are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
