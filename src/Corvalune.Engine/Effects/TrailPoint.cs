using System.Numerics;

namespace Corvalune.Engine.Effects;

/// <summary>A recorded point of a trail.</summary>
/// <param name="position">World position.</param>
/// <param name="birthTime">Scaled world time (<see cref="Core.GameTime.timeAsDouble"/>) when it was recorded.</param>
public readonly record struct TrailPoint(Vector3 position, double birthTime);
