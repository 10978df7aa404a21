/*
 * Synthesises the game's short sound effects as sample buffers, one method per effect, with no
 * recorded audio. The recipes share one order: allocate a buffer of a given length, mix in layers
 * at their start times, add reverb where wanted, and let Finish set the level and fade the end.
 * Reverb comes after the layers because it works on what the buffer already holds, and Finish
 * comes last so that its level and fade cover the reverb too. A layer's start plus its length
 * should leave room in the buffer for the tail.
 */
using Corvalune.Art.Procedural;
using Corvalune.Content;

namespace Corvalune.Art;

// The effect recipes. Pitches are semitones from A4 (C5 = 3); peaks stay well under full
// scale because several effects often sound together over the music.
public static partial class SoundArt
{
    // Major scale from C5: the bells climb one step per pick-up.
    private static readonly int[] BellSteps = [0, 2, 4, 5, 7, 9, 11, 12, 14];

    /// <summary>The pitch of bell n (1 to 9) in Hz.</summary>
    public static float BellFrequency(int n) => Synth.Note(3 + BellSteps[Math.Clamp(n, 1, AssetPaths.Sounds.BellCount) - 1]);

    /// <summary>
    /// Bell 1 sounds at about 523 Hz and bell 9 at about 1175 Hz; a number out of range gets the
    /// nearest end of the scale, through the clamp in BellFrequency.
    /// </summary>
    private static float[] ScoreBell(int n)
    {
        var buf = Synth.Buffer(1.6f);
        Synth.Bell(buf, 0, BellFrequency(n), 0.5f, 0.5f);
        Synth.Reverb(buf, 0.18f);
        return Synth.Finish(buf, 0.42f, fadeOut: 0.12f);
    }

    /// <summary>
    /// A dry click without reverb: a short E6, a fainter E7 an octave above it, and 12 ms of noise
    /// for the attack.
    /// </summary>
    private static float[] ButtonSelect()
    {
        var buf = Synth.Buffer(0.16f);
        Synth.Tone(buf, 0, Synth.Note(19), 0.6f, 0.0015f, 0.035f);
        Synth.Tone(buf, 0, Synth.Note(31), 0.12f, 0.001f, 0.015f);
        Synth.Noise(buf, 0, 0.012f, 0.08f, 11, 3000, 3000, 2, true, 0.001f, 0.008f);
        return Synth.Finish(buf, 0.4f, fadeOut: 0.02f);
    }

    /// <summary>
    /// A two-octave sweep under a rising C major chord, C5, E5, G5, C6. The bells start 0.06 apart,
    /// so the last enters at 0.18, before the sweep ends at 0.28, and rings about twice as long as
    /// the others.
    /// </summary>
    private static float[] ButtonStart()
    {
        var buf = Synth.Buffer(1.1f);
        Synth.Sweep(buf, 0, 0.28f, 220, 880, 0.18f, 0.02f, 0.15f, [0.3f]);
        ReadOnlySpan<int> notes = [3, 7, 10, 15];
        for (int i = 0; i < notes.Length; i++)
        {
            Synth.Bell(buf, 0.06f * i, Synth.Note(notes[i]), 0.35f, i == notes.Length - 1 ? 0.35f : 0.16f);
        }
        Synth.Reverb(buf, 0.22f);
        return Synth.Finish(buf, 0.55f, fadeOut: 0.1f);
    }

    /// <summary>
    /// Falls a fifth, from G5 to C5, where the start sound climbs.
    /// </summary>
    private static float[] ButtonBack()
    {
        var buf = Synth.Buffer(0.5f);
        Synth.Pluck(buf, 0, Synth.Note(10), 0.4f, 0.09f);
        Synth.Pluck(buf, 0.09f, Synth.Note(3), 0.45f, 0.13f);
        Synth.Reverb(buf, 0.12f);
        return Synth.Finish(buf, 0.4f, fadeOut: 0.06f);
    }

    private static float[] ColourSwitch()
    {
        var buf = Synth.Buffer(0.7f);
        Synth.Sweep(buf, 0, 0.26f, 330, 1320, 0.45f, 0.006f, 0.12f, [0.25f, 0.1f]);
        // Runs at 1.5 times the first sweep's pitch from start to end, so the two stay a fifth
        // apart, with this one at a third of the level.
        Synth.Sweep(buf, 0, 0.26f, 495, 1980, 0.15f, 0.01f, 0.12f);
        Synth.Bell(buf, 0.17f, Synth.Note(24), 0.18f, 0.14f);
        Synth.Reverb(buf, 0.2f);
        return Synth.Finish(buf, 0.5f, fadeOut: 0.08f);
    }

    /// <summary>
    /// Starts on G5 and climbs through C6 and E6 to G6, higher than the start button's chord; the
    /// quiet high noise adds shimmer until 0.65.
    /// </summary>
    private static float[] BridgeItem()
    {
        var buf = Synth.Buffer(1.2f);
        ReadOnlySpan<int> notes = [10, 15, 19, 22];
        for (int i = 0; i < notes.Length; i++)
        {
            Synth.Bell(buf, 0.07f * i, Synth.Note(notes[i]), 0.35f, i == notes.Length - 1 ? 0.4f : 0.2f);
        }
        Synth.Noise(buf, 0.05f, 0.6f, 0.05f, 23, 6000, 8000, 3, true, 0.05f, 0.4f);
        Synth.Reverb(buf, 0.25f);
        return Synth.Finish(buf, 0.55f, fadeOut: 0.12f);
    }

    private static float[] PlayerDead()
    {
        // A crash that falls, with its weight in the low mids: on a laptop a sub drop is silence.
        var buf = Synth.Buffer(1.3f);
        // Drops two octaves; the strong overtones keep it audible on speakers that lose the low
        // end.
        Synth.Sweep(buf, 0, 0.75f, 520, 130, 0.3f, 0.005f, 0.3f, [0.45f, 0.3f, 0.2f, 0.12f]);
        Synth.Noise(buf, 0, 0.7f, 0.9f, 37, 2200, 300, 0.9f, false, 0.004f, 0.45f);
        Synth.Noise(buf, 0, 0.12f, 0.35f, 41, 1800, 900, 1.5f, true, 0.002f, 0.08f);
        Synth.Sweep(buf, 0, 0.3f, 110, 60, 0.2f, 0.004f, 0.2f, [0.5f]);
        Synth.Reverb(buf, 0.15f);
        // Its weight is now where speakers play it: a lower peak keeps it as loud as before.
        return Synth.Finish(buf, 0.52f, fadeOut: 0.15f);
    }

    private static float[] ScoreMultiplier()
    {
        var buf = Synth.Buffer(1.2f);
        Synth.Sweep(buf, 0, 0.22f, 400, 1600, 0.15f, 0.01f, 0.1f, [0.2f]);
        ReadOnlySpan<int> run = [3, 7, 10, 15, 19, 22];
        for (int i = 0; i < run.Length; i++)
        {
            Synth.Pluck(buf, 0.04f * i, Synth.Note(run[i]), 0.22f, 0.12f);
        }
        // The run's last three notes return together as a chord at 0.24, just after its final
        // pluck at 0.2.
        foreach (var note in (ReadOnlySpan<int>)[15, 19, 22])
        {
            Synth.Bell(buf, 0.24f, Synth.Note(note), 0.22f, 0.4f);
        }
        Synth.Reverb(buf, 0.22f);
        return Synth.Finish(buf, 0.55f, fadeOut: 0.12f);
    }

    /// <summary>
    /// Three short brass notes, C5, E5 and G5, each 0.11 long and 0.12 apart, so a small gap
    /// separates them. At 0.36 they open into a held C major chord from C4 to C6 that ends at 1.56,
    /// leaving the rest of the buffer to the reverb.
    /// </summary>
    private static float[] BestScore()
    {
        var buf = Synth.Buffer(2f);
        Synth.Brass(buf, 0, 0.11f, Synth.Note(3), 0.35f);
        Synth.Brass(buf, 0.12f, 0.11f, Synth.Note(7), 0.35f);
        Synth.Brass(buf, 0.24f, 0.11f, Synth.Note(10), 0.35f);
        Synth.Brass(buf, 0.36f, 1.2f, Synth.Note(15), 0.4f);
        Synth.Brass(buf, 0.36f, 1.2f, Synth.Note(10), 0.22f);
        Synth.Brass(buf, 0.36f, 1.2f, Synth.Note(7), 0.18f);
        Synth.Brass(buf, 0.36f, 1.2f, Synth.Note(-9), 0.2f);
        Synth.Bell(buf, 0.4f, Synth.Note(27), 0.12f, 0.5f);
        Synth.Reverb(buf, 0.25f);
        return Synth.Finish(buf, 0.6f, fadeOut: 0.2f);
    }

    /// <summary>
    /// Two plucks a fourth apart, B5 then E6; the first is cut short so that the second carries the
    /// ring.
    /// </summary>
    private static float[] Coin()
    {
        var buf = Synth.Buffer(0.7f);
        Synth.Pluck(buf, 0, Synth.Note(14), 0.4f, 0.05f);
        Synth.Pluck(buf, 0.075f, Synth.Note(19), 0.45f, 0.22f);
        Synth.Reverb(buf, 0.12f);
        return Synth.Finish(buf, 0.45f, fadeOut: 0.1f);
    }

    /// <summary>
    /// The long attacks make noise and tone swell together as both rise, a whoosh rather than a
    /// hit.
    /// </summary>
    private static float[] BridgeJump()
    {
        var buf = Synth.Buffer(1f);
        Synth.Noise(buf, 0, 0.9f, 0.9f, 51, 250, 3500, 2, true, 0.35f, 0.5f);
        Synth.Sweep(buf, 0, 0.9f, 150, 600, 0.18f, 0.3f, 0.5f, [0.2f]);
        Synth.Reverb(buf, 0.15f);
        return Synth.Finish(buf, 0.5f, fadeOut: 0.08f);
    }

    private static float[] PlayerRevive()
    {
        var buf = Synth.Buffer(2f);
        // Three copies 0.4 percent apart beat slowly against each other: about 1 Hz at 262 Hz, and
        // about 4 Hz by the top of the sweep.
        foreach (var detune in (ReadOnlySpan<float>)[1f, 1.004f, 0.996f])
        {
            Synth.Sweep(buf, 0, 1.3f, 262 * detune, 1046 * detune, 0.1f, 0.3f, 0.5f, [0.3f], tremoloHz: 9, tremoloDepth: 0.4f);
        }
        ReadOnlySpan<int> run = [3, 7, 10, 15, 19, 22, 27];
        for (int i = 0; i < run.Length; i++)
        {
            // Each bell is a little softer than the one before, from 0.25 down to 0.16 for the
            // seventh, at 0.54. A longer run needs a smaller step: at 0.015 the level would reach
            // zero between the 17th and 18th bells.
            Synth.Bell(buf, 0.09f * i, Synth.Note(run[i]), 0.25f - (0.015f * i), 0.3f);
        }
        Synth.Noise(buf, 0.2f, 1.1f, 0.04f, 67, 5000, 9000, 3, true, 0.3f, 0.6f);
        Synth.Reverb(buf, 0.3f);
        return Synth.Finish(buf, 0.55f, fadeOut: 0.25f);
    }
}
