/*
 * Checks the synthesised sound clips by measuring their samples, without playing them. Load
 * registers the art in a fresh world and fetches a clip by name; the tests then look at length,
 * peak, silence at the ends, loudness and repeatability. Pitch estimates the fundamental frequency
 * of a bell, which lets the scale be checked as ratios to the first bell. The name table drives
 * the per-effect theory and also fixes the order expected of the manager's list.
 */
using Corvalune.Art;
using Corvalune.Content;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Core;

namespace Corvalune.Tests.Fx;

public class SoundClipTests
{
    // The effect names the game plays, as the rules name them.
    private static readonly string[] Table =
    [
        "btn_select", "btn_start1", "btn_back1", "color_switch_jump1", "get_bridge_item", "player_dead1",
        "bell1", "bell2", "bell3", "bell4", "bell5", "bell6", "bell7", "bell8", "bell9",
        "score_multiplier", "best_score1", "coin1", "road_bridge_jump", "player_revive",
    ];

    public static TheoryData<string> Effects => new(Table);

    /// <summary>
    /// Throws with the path when nothing is registered there, so a missing clip fails by name
    /// rather than as a null reference in the caller.
    /// </summary>
    private static AudioClip Load(string name)
    {
        var world = new World();
        SoundArt.Register(world);
        return world.assets.Load<AudioClip>("Sounds/" + name) ?? throw new Xunit.Sdk.XunitException("no clip at Sounds/" + name);
    }

    [Fact]
    public void Every_effect_of_the_table_is_a_clip_of_its_name_and_the_manager_list_holds_them_all()
    {
        var world = new World();
        SoundArt.Register(world);

        // An absent clip yields a null name, which differs from n, so this one list catches both
        // missing and misnamed clips.
        var missing = Table.Where(n => world.assets.Load<AudioClip>("Sounds/" + n)?.name != n).ToList();
        Assert.Empty(missing);
        // Compares in sequence, so an extra, absent or reordered entry fails.
        Assert.Equal(Table, SoundArt.BuildSfxList(world).Select(c => c.name));
        Assert.NotNull(world.assets.Load<AudioClip>("Sounds/" + AssetPaths.Sounds.Music));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_gentle_and_starts_and_ends_in_silence(string name)
    {
        var clip = Load(name);
        var s = clip.samples;

        Assert.Equal(44100, clip.sampleRate);
        Assert.InRange(clip.length, 0.1f, 2.5f);
        float peak = 0;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x));
            peak = Math.Max(peak, Math.Abs(x));
        }
        Assert.InRange(peak, 0.3f, 0.7f);
        Assert.True(Math.Abs(s[0]) < 1e-3f && Math.Abs(s[^1]) < 1e-3f, $"ends {s[0]} and {s[^1]}");
        // The onset swells instead of jumping in: the first half millisecond stays quiet.
        for (int i = 0; i < 22; i++)
        {
            // 22 samples at 44100 Hz are about 0.5 ms. The limit follows the clip's own peak: with
            // a peak of 0.6 these samples must stay below 0.15.
            Assert.True(Math.Abs(s[i]) < peak * 0.25f, $"{s[i]} at sample {i}");
        }
    }

    [Fact]
    public void The_nine_bells_climb_a_major_scale()
    {
        // Semitones above the first bell. The third bell is 4 up, a ratio of 2^(4/12) = 1.26; the
        // eighth is 12 up, exactly double.
        ReadOnlySpan<int> steps = [0, 2, 4, 5, 7, 9, 11, 12, 14];
        float first = Pitch(Load("bell1").samples);
        Assert.InRange(first, 500f, 1100f);
        float previous = 0;
        for (int n = 1; n <= 9; n++)
        {
            float pitch = Pitch(Load("bell" + n).samples);
            Assert.True(pitch > previous, $"bell{n} at {pitch} Hz is not above {previous} Hz");
            Assert.Equal(MathF.Pow(2, steps[n - 1] / 12f), pitch / first, 2);
            previous = pitch;
        }
    }

    [Fact]
    public void The_music_is_a_seamless_loop_at_a_background_level()
    {
        var clip = Load(AssetPaths.Sounds.Music);
        var s = clip.samples;

        Assert.InRange(clip.length, 16f, 30f);
        float peak = 0, maxStep = 0;
        double energy = 0;
        for (int i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            // Summed as squares so that the root of the mean below gives the RMS level, which
            // tells sustained loudness where the peak tells only the loudest sample.
            energy += s[i] * s[i];
            if (i > 0)
            {
                maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
            }
        }
        Assert.InRange(peak, 0.2f, 0.5f);
        Assert.InRange(Math.Sqrt(energy / s.Length), 0.03, 0.2);
        // Across the wrap the wave moves no more than it does anywhere inside the loop.
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep, $"wrap step {Math.Abs(s[0] - s[^1])}, largest inside {maxStep}");
        // A fixed limit as well, since the relative one above would let a large jump pass if the
        // loop held an equally large one inside.
        Assert.True(Math.Abs(s[0] - s[^1]) < 0.05f);
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples()
    {
        foreach (var name in new[] { "road_bridge_jump", "player_dead1", "bell4" })
        {
            Assert.Equal(SoundArt.Synthesise(name), SoundArt.Synthesise(name));
        }
    }

    // Fundamental by normalised autocorrelation over 50-150 ms: the first lag that comes
    // within 10% of the best one (so a period is not taken for two), refined by a parabola.
    private static float Pitch(ReadOnlySpan<float> s)
    {
        // The highest index read is 2205 + 4409 + 161 = 6775, so a clip needs at least 6776
        // samples, about 0.154 s. Lags 21 to 160 can be returned, which covers roughly 276 to 2100
        // Hz.
        const int rate = 44100, from = 2205, length = 4410, minLag = 20, maxLag = 160;
        // One entry beyond maxLag, because the peak test at maxLag also reads its right neighbour.
        var r = new double[maxLag + 2];
        double best = 0;
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0, e0 = 0, e1 = 0;
            for (int i = from; i < from + length; i++)
            {
                sum += s[i] * s[i + lag];
                e0 += s[i] * s[i];
                e1 += s[i + lag] * s[i + lag];
            }
            // Dividing by the energy of both windows keeps a decaying bell from favouring short
            // lags. A silent window gives NaN, which fails the comparisons below and ends in the
            // result 0.
            r[lag] = sum / Math.Sqrt(e0 * e1);
            best = Math.Max(best, r[lag]);
        }
        for (int lag = minLag + 1; lag <= maxLag; lag++)
        {
            // A tone with a period of 50 samples also peaks near 100 and 150; taking the first
            // strong local peak gives 50 and not an octave too low.
            if (r[lag] >= 0.9 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                // The top of the parabola through three neighbours. Values 0.97, 1.0 and 0.99 give
                // a shift of 0.25, so lag 50 becomes 50.25 and the pitch 877.6 Hz instead of 882
                // Hz.
                double shift = 0.5 * (r[lag - 1] - r[lag + 1]) / (r[lag - 1] - (2 * r[lag]) + r[lag + 1]);
                return (float)(rate / (lag + shift));
            }
        }
        return 0;
    }
}
