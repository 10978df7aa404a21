using Corvalune.Art.Procedural;
using Corvalune.Engine.Core;

namespace Corvalune.Art;

// The space music: eight bars at 80 beats a minute (24 s) of a slow pad, a soft bass and
// a plucked arpeggio with echoes, over Am(add9) - Fmaj7 - C(add9) - G6. Everything that
// rings past the end is folded onto the start, so the loop has no seam.
public static partial class SoundArt
{
    private const float Beat = 60f / 80f;
    private const float ChordLength = 8 * Beat;

    private static readonly int[] ChordRoots = [-24, -28, -21, -26];

    private static readonly int[][] ChordPads =
    [
        [-12, -9, -5, 2],
        [-16, -12, -9, -5],
        [-14, -9, -7, -5],
        [-14, -10, -7, -5],
    ];

    private static readonly int[][] ChordArps =
    [
        [0, 3, 7, 14, 12],
        [-4, 0, 3, 7, 12],
        [-2, 3, 5, 7, 10],
        [-2, 2, 5, 7, 10],
    ];

    private static readonly int[][] ArpPatterns =
    [
        [0, 1, 2, 3, 4, 3, 2, 1],
        [0, 2, 1, 3, 2, 4, 3, 2],
    ];

    private static readonly int[] Sparkles = [12, 15, 17, 19, 22, 24];

    /// <summary>Length of the music loop in seconds.</summary>
    public static float MusicLength => ChordLength * ChordRoots.Length;

    /// <summary>Samples in the music loop.</summary>
    public static int MusicSampleCount => (int)(MusicLength * Synth.Rate);

    private static float[] SpaceMusic()
    {
        int loopLength = MusicSampleCount;
        float ring = 7f;
        var bed = Synth.Buffer(MusicLength + ring);
        var arp = Synth.Buffer(MusicLength + ring);
        for (int c = 0; c < ChordRoots.Length; c++)
        {
            float at = c * ChordLength;
            // Each pad fades in over the last one's release: the two raised cosines sum to one.
            // The pad's warmth comes from its own register, not from a sub an octave below:
            // small speakers give nothing under 150 Hz, so what sits there only murmurs.
            foreach (var note in ChordPads[c])
            {
                Synth.Pad(bed, at, ChordLength + 1.5f, Synth.Note(note), 0.06f, 1.5f, 1.5f, 1900, sub: 0.1f);
                Synth.Pad(bed, at, ChordLength + 1.5f, Synth.Note(note + 12), 0.018f, 1.5f, 1.5f, 2600, sub: 0f);
            }
            for (int bar = 0; bar < 2; bar++)
            {
                float barAt = at + (bar * 4 * Beat);
                foreach (var beat in (ReadOnlySpan<int>)[0, 2])
                {
                    // The bass is heard through its upper partials on a laptop, felt through its root on headphones.
                    float root = Synth.Note(ChordRoots[c]);
                    Synth.Tone(bed, barAt + (beat * Beat), root, 0.07f, 0.05f, 0.7f);
                    Synth.Tone(bed, barAt + (beat * Beat), root * 2, 0.07f, 0.05f, 0.45f);
                    Synth.Tone(bed, barAt + (beat * Beat), root * 3, 0.035f, 0.04f, 0.3f);
                    Synth.Tone(bed, barAt + (beat * Beat), root * 4, 0.015f, 0.03f, 0.2f);
                }
                var pattern = ArpPatterns[bar];
                for (int step = 0; step < pattern.Length; step++)
                {
                    float when = barAt + (step * Beat / 2);
                    float accent = step % 4 == 0 ? 1f : 0.75f;
                    Synth.Pluck(arp, when, Synth.Note(ChordArps[c][pattern[step]]), 0.11f * accent, 0.25f);
                }
            }
        }
        var random = new RandomSource(101);
        for (int i = 0; i < 12; i++)
        {
            float when = random.Range(0f, MusicLength);
            Synth.Bell(bed, when, Synth.Note(Sparkles[random.Range(0, Sparkles.Length)]), 0.035f, 0.6f);
        }

        var echoes = Synth.LoopThrough(Synth.FoldTail(arp, loopLength), b => Synth.Echo(b, 0.75f * Beat, 0.35f, 0.45f));
        var loop = Synth.FoldTail(bed, loopLength);
        for (int i = 0; i < loop.Length; i++)
        {
            loop[i] += echoes[i];
        }
        loop = Synth.LoopThrough(loop, b => Synth.Reverb(b, 0.35f, 0.84f, 0.35f));
        return Synth.Normalize(loop, 0.5f);
    }
}
