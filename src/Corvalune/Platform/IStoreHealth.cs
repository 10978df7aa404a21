namespace Corvalune.Platform;

/// <summary>A key-value store that can say when what the player earns is not reaching the disk.</summary>
public interface IStoreHealth
{
    /// <summary>Why progress cannot be saved now, in the player's words ("the disk is full"); null while every write is kept.</summary>
    string? SaveProblem { get; }
}
