namespace Corvalune.Bench;

/// <summary>One row of the results: what was measured, its value, the target and whether it was met (null: skipped).</summary>
public sealed record Figure(string name, string value, string target, bool? pass, string note = "")
{
    /// <summary>"pass", "miss" or "skipped".</summary>
    public string verdict => pass switch
    {
        true => "pass",
        false => "miss",
        null => "skipped",
    };

    /// <summary>The group whose run measured it (its load average is kept with the group).</summary>
    public string group { get; init; } = "";
}
