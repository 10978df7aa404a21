using System.Runtime.CompilerServices;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;

namespace Corvalune.Art.Procedural;

/// <summary>
/// Small additive and subtractive synthesiser the game's sounds are made with: every
/// operation adds into a mono buffer at <see cref="Rate"/>. Noise is seeded, so the same
/// recipe always gives the same samples.
/// </summary>
// Runs once, at start-up: its methods are compiled optimised from the first call, not run unoptimised first.
public static class Synth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    private const double Tau = Math.PI * 2;

    /// <summary>A silent buffer of the given length.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Buffer(float seconds) => new float[(int)MathF.Ceiling(seconds * Rate)];

    /// <summary>Frequency of a note: semitones above (or below) A4 = 440 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// A sine partial: raised-cosine attack, then an exponential decay with time constant
    /// <paramref name="decay"/>, cut where it has died away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, float start, float freq, float amp, float attack, float decay)
    {
        int begin = (int)(start * Rate);
        if (begin >= buf.Length || freq <= 0 || freq >= Rate / 2)
        {
            return;
        }
        int attackLen = Math.Max(1, (int)(attack * Rate));
        // Cut some 60 dB down, far below anything heard over the rest of the mix.
        int end = Math.Min(buf.Length, begin + attackLen + (int)(decay * Rate * 7f));
        int decayFrom = Math.Min(end, begin + attackLen);
        // A rotating phasor is exact enough for a few seconds and far cheaper than sin per sample.
        double w = Tau * freq / Rate;
        double c = Math.Cos(w), s = Math.Sin(w);
        double x = 1, y = 0;
        for (int i = begin; i < decayFrom; i++)
        {
            double a = 0.5 - (0.5 * Math.Cos(Math.PI * (i - begin) / attackLen));
            buf[i] += (float)(amp * a * y);
            double nx = (x * c) - (y * s);
            y = (x * s) + (y * c);
            x = nx;
        }
        double fall = Math.Exp(-1.0 / (decay * Rate));
        double env = amp;
        for (int i = decayFrom; i < end; i++)
        {
            env *= fall;
            buf[i] += (float)(env * y);
            double nx = (x * c) - (y * s);
            y = (x * s) + (y * c);
            x = nx;
        }
    }

    /// <summary>A bell: a few partials, the higher ones dying sooner, and a slightly detuned twin for shimmer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buf, float start, float freq, float amp, float decay)
    {
        Tone(buf, start, freq, amp, 0.003f, decay);
        Tone(buf, start, freq * 1.0025f, amp * 0.35f, 0.004f, decay * 0.9f);
        Tone(buf, start, freq * 2f, amp * 0.45f, 0.003f, decay * 0.5f);
        Tone(buf, start, freq * 3f, amp * 0.18f, 0.002f, decay * 0.3f);
        Tone(buf, start, freq * 4.2f, amp * 0.1f, 0.002f, decay * 0.18f);
        Tone(buf, start, freq * 5.4f, amp * 0.05f, 0.002f, decay * 0.12f);
    }

    /// <summary>A short bright pluck: fundamental and two harmonics, quick decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] buf, float start, float freq, float amp, float decay)
    {
        Tone(buf, start, freq, amp, 0.002f, decay);
        Tone(buf, start, freq * 2f, amp * 0.35f, 0.002f, decay * 0.6f);
        Tone(buf, start, freq * 3f, amp * 0.15f, 0.002f, decay * 0.35f);
    }

    /// <summary>
    /// A tone gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz
    /// over <paramref name="duration"/>, with harmonics (amplitudes relative to the
    /// fundamental, first entry the second harmonic) and raised-cosine attack and release.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(float[] buf, float start, float duration, float from, float to, float amp, float attack, float release, ReadOnlySpan<float> harmonics = default, float tremoloHz = 0, float tremoloDepth = 0)
    {
        int begin = (int)(start * Rate);
        int len = (int)(duration * Rate);
        double phase = 0;
        for (int n = 0; n < len && begin + n < buf.Length; n++)
        {
            float t = n / (float)Rate;
            float f = from * MathF.Pow(to / from, t / duration);
            float env = Envelope(t, duration, attack, release);
            if (tremoloDepth > 0)
            {
                env *= 1f - (tremoloDepth * 0.5f * (1f - MathF.Cos(2 * MathF.PI * tremoloHz * t)));
            }
            double v = Math.Sin(phase);
            for (int k = 0; k < harmonics.Length; k++)
            {
                if (f * (k + 2) < Rate / 2)
                {
                    v += harmonics[k] * Math.Sin(phase * (k + 2));
                }
            }
            buf[begin + n] += (float)(amp * env * v);
            phase += Tau * f / Rate;
        }
    }

    /// <summary>
    /// A held note of a brass-like voice (band-limited saw, gentle vibrato after the onset),
    /// for fanfares.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Brass(float[] buf, float start, float duration, float freq, float amp)
    {
        int begin = (int)(start * Rate);
        int len = (int)(duration * Rate);
        double phase = 0;
        Span<double> rolloff = stackalloc double[8];
        int harmonics = Math.Min(8, (int)((Rate / 2) / freq));
        for (int n = 0; n < len && begin + n < buf.Length; n++)
        {
            float t = n / (float)Rate;
            if (n % 64 == 0)
            {
                // Brighter at the onset, mellower as the note is held.
                for (int k = 1; k <= harmonics; k++)
                {
                    rolloff[k - 1] = Math.Pow(k, -(1.1 + (0.5 * Math.Min(1, t / 0.3))));
                }
            }
            float env = Envelope(t, duration, 0.018f, 0.09f) * (0.8f + (0.2f * MathF.Exp(-t / 0.08f)));
            float vibrato = t > 0.12f ? 1f + (0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t)) : 1f;
            double v = 0;
            for (int k = 1; k <= harmonics; k++)
            {
                v += rolloff[k - 1] * Math.Sin(phase * k);
            }
            buf[begin + n] += (float)(amp * env * v * 0.6);
            phase += Tau * freq * vibrato / Rate;
        }
    }

    /// <summary>
    /// Seeded white noise through a resonant filter whose cut-off glides from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>; band-pass or low-pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(float[] buf, float start, float duration, float amp, int seed, float fromHz, float toHz, float q, bool bandPass, float attack, float release)
    {
        var random = new RandomSource(seed);
        int begin = (int)(start * Rate);
        int len = (int)(duration * Rate);
        double ic1 = 0, ic2 = 0;
        double k = 1.0 / q;
        for (int n = 0; n < len && begin + n < buf.Length; n++)
        {
            float t = n / (float)Rate;
            double fc = Math.Min(fromHz * Math.Pow(toHz / fromHz, t / duration), Rate * 0.45);
            // Trapezoidal state-variable filter: stable at any cut-off, even a moving one.
            double g = Math.Tan(Math.PI * fc / Rate);
            double a1 = 1 / (1 + (g * (g + k)));
            double a2 = g * a1;
            double a3 = g * a2;
            double x = (random.value * 2) - 1;
            double v3 = x - ic2;
            double v1 = (a1 * ic1) + (a2 * v3);
            double v2 = ic2 + (a2 * ic1) + (a3 * v3);
            ic1 = (2 * v1) - ic1;
            ic2 = (2 * v2) - ic2;
            double y = bandPass ? v1 * k : v2;
            buf[begin + n] += (float)(amp * Envelope(t, duration, attack, release) * y);
        }
    }

    /// <summary>
    /// A soft pad note: two slightly detuned saws (anti-aliased) and a sine an octave below
    /// (<paramref name="sub"/> of the saws' level), through a two-pole low-pass, with slow
    /// raised-cosine attack and release.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(float[] buf, float start, float duration, float freq, float amp, float attack, float release, float cutoff, float sub = 0.35f)
    {
        int begin = (int)(start * Rate);
        int len = (int)(duration * Rate);
        double p1 = 0.13, p2 = 0.61;
        double d1 = freq * 0.9965 / Rate, d2 = freq * 1.0035 / Rate;
        double subW = Math.PI * freq / Rate;
        double subC = Math.Cos(subW), subS = Math.Sin(subW), subX = 1, subY = 0;
        double a = 1 - Math.Exp(-Tau * cutoff / Rate);
        double low1 = 0, low2 = 0, env = 0;
        for (int n = 0; n < len && begin + n < buf.Length; n++)
        {
            double x = (Saw(p1, d1) + Saw(p2, d2)) * 0.5;
            low1 += a * (x - low1);
            low2 += a * (low1 - low2);
            double v = low2 + (sub * subY);
            if (n % 16 == 0)
            {
                // Slow swells: a fresh gain every 16 samples moves it far below hearing per step.
                env = amp * Envelope(n / (float)Rate, duration, attack, release);
            }
            buf[begin + n] += (float)(env * v);
            p1 += d1;
            p1 -= p1 >= 1 ? 1 : 0;
            p2 += d2;
            p2 -= p2 >= 1 ? 1 : 0;
            double nx = (subX * subC) - (subY * subS);
            subY = (subX * subS) + (subY * subC);
            subX = nx;
        }
    }

    /// <summary>A feedback echo: <paramref name="mix"/> of the repeats added to the dry sound.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, float delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        var line = new float[d];
        int at = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float wet = line[at];
            line[at] = buf[i] + (wet * feedback);
            buf[i] += wet * mix;
            at = at + 1 == d ? 0 : at + 1;
        }
    }

    /// <summary>A small hall: four damped combs into two all-passes, <paramref name="mix"/> of it added.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] buf, float mix, float size = 0.82f, float damping = 0.3f)
    {
        ReadOnlySpan<int> combLengths = [1557, 1617, 1491, 1422];
        ReadOnlySpan<int> allPassLengths = [556, 225];
        var combs = new float[combLengths.Length][];
        var combAt = new int[combLengths.Length];
        var combLow = new float[combLengths.Length];
        for (int c = 0; c < combs.Length; c++)
        {
            combs[c] = new float[combLengths[c]];
        }
        var passes = new float[allPassLengths.Length][];
        var passAt = new int[allPassLengths.Length];
        for (int p = 0; p < passes.Length; p++)
        {
            passes[p] = new float[allPassLengths[p]];
        }
        for (int i = 0; i < buf.Length; i++)
        {
            float input = buf[i] * 0.25f;
            float wet = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                float held = combs[c][combAt[c]];
                combLow[c] = (held * (1 - damping)) + (combLow[c] * damping);
                combs[c][combAt[c]] = input + (combLow[c] * size);
                combAt[c] = combAt[c] + 1 == combs[c].Length ? 0 : combAt[c] + 1;
                wet += held;
            }
            for (int p = 0; p < passes.Length; p++)
            {
                float held = passes[p][passAt[p]];
                passes[p][passAt[p]] = wet + (held * 0.5f);
                wet = held - wet;
                passAt[p] = passAt[p] + 1 == passes[p].Length ? 0 : passAt[p] + 1;
            }
            buf[i] += wet * mix;
        }
    }

    /// <summary>Raised-cosine fades at both ends (the first and last samples become 0) and the peak set to <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Finish(float[] buf, float peak, float fadeIn = 0.002f, float fadeOut = 0.03f)
    {
        int nIn = Math.Min(buf.Length, Math.Max(1, (int)(fadeIn * Rate)));
        int nOut = Math.Min(buf.Length, Math.Max(1, (int)(fadeOut * Rate)));
        for (int i = 0; i < nIn; i++)
        {
            buf[i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / nIn));
        }
        for (int i = 0; i < nOut; i++)
        {
            buf[buf.Length - 1 - i] *= 0.5f - (0.5f * MathF.Cos(MathF.PI * i / nOut));
        }
        return Normalize(buf, peak);
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }
        if (max > 0)
        {
            float scale = peak / max;
            for (int i = 0; i < buf.Length; i++)
            {
                buf[i] *= scale;
            }
        }
        return buf;
    }

    /// <summary>
    /// Runs an effect over a loop as if it had been playing forever: the loop twice through
    /// the effect, the second pass kept, so the effect's tail wraps into the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LoopThrough(float[] loop, Action<float[]> effect)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        effect(twice);
        return twice[loop.Length..];
    }

    /// <summary>Adds what rang on past the end of a loop back onto its start, and cuts it to <paramref name="loopLength"/> samples.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoldTail(float[] buf, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < buf.Length; i++)
        {
            loop[i % loopLength] += buf[i];
        }
        return loop;
    }

    // Saw with its step smoothed by a polynomial, so high notes do not alias.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Saw(double phase, double step)
    {
        double v = (2 * phase) - 1;
        if (phase < step)
        {
            double x = phase / step;
            v -= x + x - (x * x) - 1;
        }
        else if (phase > 1 - step)
        {
            double x = (phase - 1) / step;
            v -= (x * x) + x + x + 1;
        }
        return v;
    }

    /// <summary>Gain at time t of a note of length d with raised-cosine attack and release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Envelope(float t, float d, float attack, float release)
    {
        if (t < 0 || t >= d)
        {
            return 0;
        }
        float g = 1;
        if (attack > 0 && t < attack)
        {
            g *= 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack));
        }
        float left = d - t;
        if (release > 0 && left < release)
        {
            g *= 0.5f - (0.5f * MathF.Cos(MathF.PI * left / release));
        }
        return g;
    }
}
