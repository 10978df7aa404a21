using Corvalune.Platform;

namespace Corvalune.Testing;

// Keeps every pulse asked for, in order, so a test can read them back.
public sealed class RecordingVibrator : IVibrator
{
    private readonly List<long> pulses = new();

    public IReadOnlyList<long> Pulses => pulses;

    public void Vibrate(long milliseconds) => pulses.Add(milliseconds);

    public void Clear() => pulses.Clear();
}
