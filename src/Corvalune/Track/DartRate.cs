namespace Corvalune.Track;

/// <summary>One prize of the dart-rate table: its probability, kind ("BridgeCoin", "BridgeLife") and amount.</summary>
public sealed record DartRate(float rate, string item, int num);
