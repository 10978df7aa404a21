namespace Corvalune.Engine.Effects;

/// <summary>A number of particles emitted at once at a time of each emission cycle.</summary>
/// <param name="time">Seconds after the cycle's start (after the start delay); fires when the cycle passes it.</param>
/// <param name="count">Particles to emit.</param>
public readonly record struct ParticleBurst(float time, int count);
