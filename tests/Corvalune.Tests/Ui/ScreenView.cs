using System.Globalization;
using Corvalune.Engine.Core;
using Corvalune.Engine.Ui;

namespace Corvalune.Tests.Ui;

/// <summary>Reads the overlay's counters and labels from the widgets themselves, found by name, as a player would see them.</summary>
internal sealed class ScreenView
{
    private readonly World world;

    public ScreenView(World world)
    {
        this.world = world;
    }

    public int shownCoin => Number(Text("CoinText"));

    public int shownLife => Number(Text("LifeText"));

    public int shownRecordBestScore => Number(Text("SmallBestScoreText"));

    public string shownRoadTitle => Text("RoadTitleText");

    public string shownHonourText => Text("HonourText");

    public int progressBarStart => Number(After("Road ", Text("StartPointText")));

    public int progressBarEnd => Number(After("Road ", Text("EndPointText")));

    public float shownProgress => Widget("ProgressBar").GetComponent<UiSlider>()!.value;

    public float shownSpeed => float.Parse(After("SPEED ", Text("SpeedText")), CultureInfo.InvariantCulture);

    public bool shownDamage => YesNo("HaveDamageButton");

    public bool shownRoadPattern => YesNo("HavePatternButton");

    public bool shownAds => YesNo("HaveAdsButton");

    /// <summary>The count-in's beat ("3", "2", "1"), or "" while no count-in is up.</summary>
    public string shownCountIn =>
        Find("CountInText") is { } beat && beat.transform.parent is { } panel && panel.gameObject.activeSelf
            ? beat.GetComponent<UiText>()!.text
            : "";

    private string Text(string name) => Widget(name).GetComponent<UiText>()!.text;

    // The state reads on the toggle's first child.
    private bool YesNo(string button) =>
        Widget(button).transform.GetChild(0).gameObject.GetComponent<UiText>()!.text switch
        {
            "YES" => true,
            "NO" => false,
            var other => throw new InvalidOperationException($"{button} reads \"{other}\""),
        };

    // Shown or not: a counter keeps its text while its panel is hidden.
    private SceneObject Widget(string name) => Find(name) ?? throw new InvalidOperationException($"no {name} in the scene");

    private SceneObject? Find(string name) => world.FindAllNamed(name).LastOrDefault(o => o.isAlive);

    private static string After(string prefix, string text) =>
        text.StartsWith(prefix, StringComparison.Ordinal) ? text[prefix.Length..] : throw new InvalidOperationException($"\"{text}\" does not start with \"{prefix}\"");

    private static int Number(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
