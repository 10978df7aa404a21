namespace Corvalune.Platform;

/// <summary>A store that can say why the values it holds are not being saved.</summary>
public interface ISaveStatus
{
    /// <summary>Why progress cannot be saved, in a few words the player can act on; null while it saves.</summary>
    string? saveProblem { get; }
}
