using System.Runtime.CompilerServices;
using Corvalune.Engine.Core;

namespace Corvalune.Engine.Audio;

/// <summary>
/// The voices of one world, mixed on demand. Each playing sound is a voice: the clip an
/// <see cref="AudioSource"/> plays, or a one-shot. The number of voices is bounded
/// (<see cref="maxVoices"/>); when it is reached the oldest one-shot gives way to the
/// new sound. Pitch is honoured by resampling, a master volume and a global mute (for a
/// window that lost focus) apply to everything, ramped so that no change clicks.
/// <para>
/// <see cref="Render"/> may run on an audio thread while the main thread starts and stops
/// voices: both sides take one lock and <see cref="Render"/> allocates nothing. The game's
/// time scale does not reach audio: a paused game keeps its sounds going, as in the usual
/// engines; pause a source to hold it.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The most voices a mixer can hold.</summary>
    public const int MaxVoiceLimit = 64;

    /// <summary>The voice bound a new mixer starts with.</summary>
    public const int DefaultMaxVoices = 32;

    // A stopped voice fades out over this long instead of cutting off mid-wave.
    private const float ReleaseSeconds = 0.005f;
    private const float GainRampSeconds = 0.01f;
    private const float MinPitch = 0.01f;
    private const float MaxPitch = 8f;
    // Peaks above the knee are bent smoothly towards 1 so a loud stack never wraps or clips hard.
    private const float Knee = 0.9f;

    private static readonly ConditionalWeakTable<World, AudioMixer> Mixers = new();

    private readonly object gate = new();
    private readonly Voice[] voices = new Voice[MaxVoiceLimit];
    private long nextOrder;
    private int maxVoicesValue = DefaultMaxVoices;
    private float masterVolumeValue = 1f;
    private bool muteValue;
    private bool pausedValue;
    private float currentGain;
    private bool gainPrimed;

    /// <summary>Creates an idle mixer.</summary>
    public AudioMixer()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = new Voice();
        }
    }

    /// <summary>The mixer of a world (made on first use).</summary>
    public static AudioMixer For(World world) => Mixers.GetValue(world, static w =>
    {
        // A suspended world's sound holds its place, as a phone's does under another app.
        var mixer = new AudioMixer { paused = w.isSuspended };
        w.suspendedChanged += suspended => mixer.paused = suspended;
        return mixer;
    });

    /// <summary>Holds every voice where it is and renders silence until cleared (the world is suspended).</summary>
    public bool paused
    {
        get => pausedValue;
        set
        {
            lock (gate)
            {
                pausedValue = value;
            }
        }
    }

    /// <summary>Gain applied to the whole mix, 0 to 1.</summary>
    public float masterVolume
    {
        get => masterVolumeValue;
        set
        {
            if (float.IsFinite(value))
            {
                lock (gate)
                {
                    masterVolumeValue = Math.Clamp(value, 0f, 1f);
                }
            }
        }
    }

    /// <summary>Silences the whole mix (voices keep advancing), for example while the window has no focus.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            lock (gate)
            {
                muteValue = value;
            }
        }
    }

    /// <summary>The most voices played at once, 1 to <see cref="MaxVoiceLimit"/>.</summary>
    public int maxVoices
    {
        get => maxVoicesValue;
        set
        {
            lock (gate)
            {
                maxVoicesValue = Math.Clamp(value, 1, MaxVoiceLimit);
            }
        }
    }

    /// <summary>Voices playing now (fading tails of stopped ones not counted).</summary>
    public int activeVoiceCount
    {
        get
        {
            lock (gate)
            {
                int n = 0;
                foreach (var v in voices)
                {
                    if (v.active && !v.releasing)
                    {
                        n++;
                    }
                }
                return n;
            }
        }
    }

    /// <summary>One-shots cut short to make room for a newer sound.</summary>
    public long stolenVoiceCount { get; private set; }

    /// <summary>Sounds not played because every voice was taken by a source's own clip.</summary>
    public long droppedVoiceCount { get; private set; }

    /// <summary>Plays a clip once, owned by no source, at pitch 1.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
        {
            StartVoice(clip, null, volume, loop: false, oneShot: true);
        }
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.active && !v.releasing)
                {
                    Release(v);
                }
            }
        }
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length / channels</c> frames into <paramref name="buffer"/>,
    /// interleaved, every channel carrying the same (mono) mix, each sample in [-1, 1].
    /// Silence when nothing plays. Allocation-free.
    /// </summary>
    public void Render(Span<float> buffer, int sampleRate, int channels = 2)
    {
        buffer.Clear();
        if (sampleRate <= 0 || channels <= 0)
        {
            return;
        }
        int frames = buffer.Length / channels;
        lock (gate)
        {
            if (pausedValue)
            {
                return;
            }
            foreach (var v in voices)
            {
                if (v.active)
                {
                    Mix(v, buffer, frames, channels, sampleRate);
                }
            }
            Finish(buffer, frames, channels, sampleRate);
        }
    }

    internal VoiceHandle StartVoice(AudioClip clip, AudioSource? owner, float volume, bool loop, bool oneShot, float pitch = 1f, float fadeIn = 0f)
    {
        lock (gate)
        {
            int slot = FindSlot();
            if (slot < 0)
            {
                droppedVoiceCount++;
                return VoiceHandle.None;
            }
            var v = voices[slot];
            if (v.active && !v.releasing)
            {
                stolenVoiceCount++;
            }
            v.generation++;
            v.active = true;
            v.releasing = false;
            v.rendered = false;
            v.release = 1f;
            v.clip = clip;
            // Fetched when first mixed: a clip made on first use may still be in the making.
            v.data = Array.Empty<float>();
            v.sampleRate = clip.sampleRate;
            v.position = 0;
            v.volume = float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;
            v.pitch = float.IsFinite(pitch) && pitch > 0f ? pitch : 1f;
            v.fade = fadeIn > 0f && float.IsFinite(fadeIn) ? 0f : 1f;
            v.fadeSeconds = fadeIn;
            v.loop = loop;
            v.owner = owner;
            v.oneShot = oneShot;
            v.order = nextOrder++;
            return new VoiceHandle(slot, v.generation);
        }
    }

    internal void StopVoice(VoiceHandle handle)
    {
        lock (gate)
        {
            if (Resolve(handle) is { } v)
            {
                Release(v);
            }
        }
    }

    internal void StopOwner(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.active && !v.releasing && ReferenceEquals(v.owner, owner))
                {
                    Release(v);
                }
            }
        }
    }

    internal bool IsPlaying(VoiceHandle handle)
    {
        lock (gate)
        {
            return Resolve(handle) is not null;
        }
    }

    internal bool AnyPlaying(AudioSource owner)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.active && !v.releasing && ReferenceEquals(v.owner, owner))
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal void SetLoop(VoiceHandle handle, bool loop)
    {
        lock (gate)
        {
            if (Resolve(handle) is { } v)
            {
                v.loop = loop;
            }
        }
    }

    internal float PositionSeconds(VoiceHandle handle)
    {
        lock (gate)
        {
            if (Resolve(handle) is not { } v || v.clip is not { sampleCount: > 0 } clip)
            {
                return 0f;
            }
            return (float)(v.position % clip.sampleCount / v.sampleRate);
        }
    }

    private Voice? Resolve(VoiceHandle handle)
    {
        if ((uint)handle.slot >= (uint)voices.Length)
        {
            return null;
        }
        var v = voices[handle.slot];
        return v.active && !v.releasing && v.generation == handle.generation ? v : null;
    }

    private int FindSlot()
    {
        int limit = maxVoicesValue;
        int tail = -1, oldestShot = -1;
        for (int i = 0; i < limit; i++)
        {
            var v = voices[i];
            if (!v.active)
            {
                return i;
            }
            if (v.releasing)
            {
                if (tail < 0 || v.order < voices[tail].order)
                {
                    tail = i;
                }
            }
            else if (v.oneShot && (oldestShot < 0 || v.order < voices[oldestShot].order))
            {
                oldestShot = i;
            }
        }
        // A source's own clip (music) is never cut; a new sound may take a one-shot's place.
        return tail >= 0 ? tail : oldestShot;
    }

    private static void Release(Voice v)
    {
        v.generation++;
        if (!v.rendered)
        {
            Free(v);
            return;
        }
        // The tail no longer follows its source: keep the gain and pitch it had.
        if (v.owner is { } owner)
        {
            v.volume *= owner.mixVolume;
            v.pitch *= owner.mixPitch;
            v.owner = null;
        }
        v.releasing = true;
        v.release = 1f;
    }

    private static void Free(Voice v)
    {
        v.active = false;
        v.releasing = false;
        v.clip = null;
        v.data = Array.Empty<float>();
        v.owner = null;
    }

    private static void Mix(Voice v, Span<float> buffer, int frames, int channels, int sampleRate)
    {
        var owner = v.owner;
        if (owner is not null && owner.mixPaused)
        {
            return;
        }
        float gain = v.volume * (owner?.mixVolume ?? 1f);
        float pitch = (owner?.mixPitch ?? 1f) * v.pitch;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, MinPitch, MaxPitch) : 1f;
        double step = (double)pitch * v.sampleRate / sampleRate;
        float releaseStep = 1f / Math.Max(1f, ReleaseSeconds * sampleRate);
        if (v.clip is { } clip && v.data.Length != clip.sampleCount)
        {
            if (!clip.TryGetRaw(out var made, out bool failed))
            {
                // Still being made: the voice waits at its start rather than stalling the
                // device (and every caller waiting on the lock). One that failed is dropped.
                if (failed)
                {
                    Free(v);
                }
                return;
            }
            v.data = made;
        }
        float[] data = v.data;
        int len = data.Length;
        double pos = v.position;
        float release = v.release;
        float fade = v.fade;
        float fadeStep = fade < 1f ? 1f / Math.Max(1f, v.fadeSeconds * sampleRate) : 0f;
        v.rendered = true;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= len)
            {
                if (!v.loop || len == 0)
                {
                    Free(v);
                    return;
                }
                pos %= len;
            }
            float g = gain;
            if (v.releasing)
            {
                release -= releaseStep;
                if (release <= 0f)
                {
                    Free(v);
                    return;
                }
                g *= release;
            }
            if (fade < 1f)
            {
                fade = Math.Min(1f, fade + fadeStep);
                // Squared: the rise sounds even in loudness, not quick then flat.
                g *= fade * fade;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float s0 = data[i0];
            float s1 = i0 + 1 < len ? data[i0 + 1] : (v.loop ? data[0] : 0f);
            buffer[f * channels] += (s0 + ((s1 - s0) * frac)) * g;
            pos += step;
        }
        v.position = pos;
        v.release = release;
        v.fade = fade;
    }

    private void Finish(Span<float> buffer, int frames, int channels, int sampleRate)
    {
        float target = muteValue ? 0f : masterVolumeValue;
        if (!gainPrimed)
        {
            currentGain = target;
            gainPrimed = true;
        }
        float ramp = 1f / (GainRampSeconds * sampleRate);
        for (int f = 0; f < frames; f++)
        {
            if (currentGain != target)
            {
                currentGain = currentGain < target ? Math.Min(target, currentGain + ramp) : Math.Max(target, currentGain - ramp);
            }
            int at = f * channels;
            float s = SoftClip(buffer[at] * currentGain);
            for (int c = 0; c < channels; c++)
            {
                buffer[at + c] = s;
            }
        }
    }

    private static float SoftClip(float x)
    {
        if (float.IsNaN(x))
        {
            return 0f;
        }
        float a = MathF.Abs(x);
        if (a <= Knee)
        {
            return x;
        }
        float bent = Knee + ((1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee)));
        return MathF.CopySign(Math.Min(bent, 1f), x);
    }

    /// <summary>A voice slot and the generation it was started in; stale once the voice stops.</summary>
    internal readonly record struct VoiceHandle(int slot, int generation)
    {
        public static VoiceHandle None => new(-1, 0);
    }

    private sealed class Voice
    {
        public AudioClip? clip;
        public float[] data = Array.Empty<float>();
        public int sampleRate = AudioClip.DefaultSampleRate;
        public double position;
        public float volume;
        public float pitch = 1f;
        public float release = 1f;
        // Gain of the fade-in, 0 to 1, and its length.
        public float fade = 1f;
        public float fadeSeconds;
        public bool loop;
        public bool oneShot;
        public bool active;
        public bool releasing;
        public bool rendered;
        public AudioSource? owner;
        public long order;
        public int generation;
    }
}
