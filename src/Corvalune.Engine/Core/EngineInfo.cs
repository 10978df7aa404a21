namespace Corvalune.Engine.Core;

/// <summary>Identifies the engine layer build.</summary>
public static class EngineInfo
{
    /// <summary>Name shown in logs.</summary>
    public const string Name = "Corvalune.Engine";
}
