namespace Corvalune.Engine.Audio;

/// <summary>
/// A sound: a name and mono PCM samples in [-1, 1] at a sample rate. Immutable once made,
/// so one clip may be shared by many worlds and played by many voices at once.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate clips are made at unless told otherwise.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] data;

    /// <summary>Creates a clip from a copy of <paramref name="samples"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The sample rate is not positive.</exception>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        this.sampleRate = sampleRate;
        data = samples.ToArray();
    }

    /// <summary>The name sounds are addressed by.</summary>
    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int sampleRate { get; }

    /// <summary>Number of channels: clips are mono.</summary>
    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int sampleCount => data.Length;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float length => data.Length / (float)sampleRate;

    /// <summary>The samples, read-only.</summary>
    public ReadOnlySpan<float> samples => data;

    /// <summary>The sample array itself, for the mixer (never written).</summary>
    internal float[] raw => data;

    /// <inheritdoc/>
    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
