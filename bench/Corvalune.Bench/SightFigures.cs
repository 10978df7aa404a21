using System.Globalization;
using Corvalune.Session;
using Corvalune.Ui;

namespace Corvalune.Bench;

/// <summary>The clear sight time: how long an item in each lane is seen coming on the first road, in a 540 × 960 window.</summary>
public static class SightFigures
{
    public const int Width = 540;
    public const int Height = 960;
    public const float Target = 1.0f;

    public static void Measure(ResultTable table, int seed)
    {
        using var host = BenchHost.Start(seed);
        host.SettleExternalWork();
        // Into the first road's run: the bot presses start; a second on the road settles the camera.
        for (int i = 0; i < 1200 && !(GameManager.instance is { isPlaying: true, currRoad: 1 } gm && gm.playingTime > 1f); i++)
        {
            host.SettleExternalWork();
            host.Frame();
        }
        var session = GameManager.instance;
        if (session is null || !session.isPlaying)
        {
            table.Add(new Figure("clear sight time", "no run reached", ">= 1.0 s in every lane", false));
            return;
        }
        var lanes = ClearSight.Measure(host.world, Width, Height, session.currGameSpeed);
        string lanesText = string.Join("; ", lanes.Select(l => string.Create(CultureInfo.InvariantCulture, $"lane {l.lane} {l.medianSeconds:0.00} s (worst item {l.worstSeconds:0.00})")));
        bool pass = lanes.Length > 0 && lanes.All(l => l.medianSeconds >= Target);
        string value = lanes.Length == 0 ? "no lane" : string.Create(CultureInfo.InvariantCulture, $"{lanes.Min(l => l.medianSeconds):0.00} s (shortest lane)");
        table.Add(new Figure(
            "clear sight time",
            value,
            ">= 1.0 s in every lane",
            pass,
            string.Create(CultureInfo.InvariantCulture, $"{lanesText}; road 1, 540 x 960, median over the road's items at speed {session.currGameSpeed:0}; an item counts while on screen, >= 6 px tall and under no overlay element")));
    }
}
