namespace Corvalune.Platform;

/// <summary>The reward of a rewarded advertisement as the network reports it: its type and amount.</summary>
public readonly record struct AdReward(string Type, double Amount);
