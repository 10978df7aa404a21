namespace Corvalune.Engine.Audio;

/// <summary>
/// A sound: a name and mono PCM samples in [-1, 1] at a sample rate. Immutable once made,
/// so one clip may be shared by many worlds and played by many voices at once.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate clips are made at unless told otherwise.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[]? data;
    private readonly Lazy<float[]>? made;
    private Task? making;

    /// <summary>Creates a clip from a copy of <paramref name="samples"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is not positive.</exception>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        this.sampleRate = sampleRate;
        data = samples.ToArray();
        sampleCount = data.Length;
    }

    /// <summary>
    /// Creates a clip of a known length whose samples are made on first use, on whichever
    /// thread needs them first (the others wait). Playing it needs none until it is mixed.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is not positive or the count is negative.</exception>
    /// <exception cref="InvalidOperationException">On first use, when <paramref name="make"/> gave another number of samples.</exception>
    public AudioClip(string name, int sampleCount, Func<float[]> make, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        ArgumentNullException.ThrowIfNull(make);
        this.name = name;
        this.sampleRate = sampleRate;
        this.sampleCount = sampleCount;
        made = new Lazy<float[]>(() =>
        {
            var samples = make();
            return samples.Length == sampleCount ? samples
                : throw new InvalidOperationException($"Clip {name} was made with {samples.Length} samples, not {sampleCount}.");
        });
    }

    /// <summary>The name sounds are addressed by.</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Number of channels: clips are mono.</summary>
    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int sampleCount { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => sampleCount / (float)sampleRate;

    /// <summary>The samples, read-only (made now if they are made on first use).</summary>
    public ReadOnlySpan<float> samples => raw;

    /// <summary>False while samples made on first use have not been made yet.</summary>
    public bool isMade => data is not null || made!.IsValueCreated;

    /// <summary>The sample array itself, for the mixer (never written).</summary>
    internal float[] raw => data ?? made!.Value;

    /// <summary>
    /// The samples if they are made; otherwise starts making them on a worker thread (once)
    /// and returns false at once, so an audio thread never waits for a recipe.
    /// <paramref name="failed"/> tells that making them threw.
    /// </summary>
    internal bool TryGetRaw(out float[] samples, out bool failed)
    {
        failed = false;
        if (data is not null)
        {
            samples = data;
            return true;
        }
        if (made!.IsValueCreated)
        {
            samples = made.Value;
            return true;
        }
        samples = Array.Empty<float>();
        var task = making;
        if (task is null)
        {
            var started = new Task(() => _ = made.Value);
            if (Interlocked.CompareExchange(ref making, started, null) is null)
            {
                started.Start(TaskScheduler.Default);
            }
            task = making;
        }
        failed = task.IsFaulted;
        return false;
    }

    /// <inheritdoc/>
    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
