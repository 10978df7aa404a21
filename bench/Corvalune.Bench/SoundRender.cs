using System.Globalization;
using System.Text;
using Corvalune.Art;
using Corvalune.Content;

namespace Corvalune.Bench;

/// <summary>
/// --sounds DIR: writes every effect and the music loop as 16-bit mono WAV files at the gain
/// the game plays them with (the music at its source's volume), and prints a level table:
/// peak, RMS over the whole clip, loudness (K-weighted and gated, as heard on two
/// speakers) and the share of the energy below 150 Hz.
/// </summary>
public static class SoundRender
{
    private const double LowBandHz = 150;

    public static int Run(string dir)
    {
        Directory.CreateDirectory(dir);
        var table = new StringBuilder();
        table.AppendLine("| Sound | Length s | Peak dBFS | RMS dBFS | Loudness LUFS | Energy below 150 Hz |");
        table.AppendLine("|---|---|---|---|---|---|");
        foreach (var name in SoundArt.names)
        {
            var clip = SoundArt.Clip(name)!;
            float gain = name == AssetPaths.Sounds.Music ? SoundArt.MusicVolume : 1f;
            var samples = new double[clip.sampleCount];
            var source = clip.samples;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = source[i] * gain;
            }
            WriteWav(Path.Combine(dir, name + ".wav"), samples, clip.sampleRate);
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {clip.length:0.00} | {Db(Peak(samples)):0.0} | {Db(Rms(samples)):0.0} | {Loudness(samples, clip.sampleRate):0.0} | {LowShare(samples, clip.sampleRate) * 100:0} % |"));
        }
        Console.Write(table.ToString());
        File.WriteAllText(Path.Combine(dir, "levels.md"), table.ToString());
        Console.WriteLine("Written to " + Path.GetFullPath(dir));
        return 0;
    }

    private static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    private static double Peak(double[] x) => x.Length == 0 ? 0 : x.Max(Math.Abs);

    private static double Rms(double[] x) => x.Length == 0 ? 0 : Math.Sqrt(x.Sum(s => s * s) / x.Length);

    /// <summary>Integrated loudness of the mono signal played on two channels: K-weighting, 400 ms blocks, absolute and relative gates.</summary>
    public static double Loudness(double[] x, int rate)
    {
        int block = (int)(0.4 * rate), hop = block / 4;
        // A clip shorter than one block is measured as one block with silence after it.
        var padded = new double[Math.Max(x.Length, block)];
        x.CopyTo(padded, 0);
        var k = KWeighted(padded, rate);
        var powers = new List<double>();
        for (int at = 0; at + block <= k.Length; at += hop)
        {
            double sum = 0;
            for (int i = at; i < at + block; i++)
            {
                sum += k[i] * k[i];
            }
            powers.Add(2 * sum / block);
        }
        static double Lufs(double power) => -0.691 + (10 * Math.Log10(power));
        var loud = powers.Where(p => p > 0 && Lufs(p) > -70).ToList();
        if (loud.Count == 0)
        {
            return double.NegativeInfinity;
        }
        double relative = Lufs(loud.Average()) - 10;
        var gated = loud.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>Share of the energy a fourth-order low-pass at 150 Hz lets through.</summary>
    public static double LowShare(double[] x, int rate)
    {
        double total = x.Sum(s => s * s);
        if (total == 0)
        {
            return 0;
        }
        var low = Biquad(Biquad(x, LowPass(rate, LowBandHz, 0.5411961)), LowPass(rate, LowBandHz, 1.3065630));
        return low.Sum(s => s * s) / total;
    }

    private static double[] KWeighted(double[] x, int rate)
    {
        // The two stages of the broadcast loudness weighting, made for any sample rate.
        double k = Math.Tan(Math.PI * 1681.974450955533 / rate);
        double q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + (k / q) + (k * k);
        var shelf = ((vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0,
            2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + (k / q) + (k * k);
        var highPass = (1.0, -2.0, 1.0, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        return Biquad(Biquad(x, shelf), highPass);
    }

    private static (double b0, double b1, double b2, double a1, double a2) LowPass(int rate, double hz, double q)
    {
        double w = 2 * Math.PI * hz / rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w), a0 = 1 + alpha;
        return ((1 - cos) / 2 / a0, (1 - cos) / a0, (1 - cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    private static double[] Biquad(double[] x, (double b0, double b1, double b2, double a1, double a2) c)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = (c.b0 * x[i]) + (c.b1 * x1) + (c.b2 * x2) - (c.a1 * y1) - (c.a2 * y2);
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = v;
            y[i] = v;
        }
        return y;
    }

    private static void WriteWav(string path, double[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1, 1) * 32767));
        }
    }
}
