namespace Corvalune.Design;

/// <summary>What a playtest plays: how many runs, how well, from which road, which slice of them.</summary>
public sealed record PlaytestOptions
{
    /// <summary>Runs of the whole sweep, numbered 1 to N; run n is seeded with n.</summary>
    public int runs { get; init; } = 100;

    public PlaytestSkill skill { get; init; } = PlaytestSkill.Mid;

    /// <summary>The road every run starts at; null: the first.</summary>
    public int? road { get; init; }

    /// <summary>Which slice this process plays, 1 to <see cref="shardCount"/>: runs K, K+N, K+2N, ...</summary>
    public int shardIndex { get; init; } = 1;

    public int shardCount { get; init; } = 1;

    /// <summary>The remote-configuration document played (UTF-8 JSON); null: the built-in values.</summary>
    public byte[]? document { get; init; }

    /// <summary>Longest game time of one run, seconds.</summary>
    public double secondsCap { get; init; } = 900;

    /// <summary>Worlds played at once; null: one per core.</summary>
    public int? workers { get; init; }

    /// <summary>The run numbers of this slice, in order.</summary>
    public IEnumerable<int> RunNumbers()
    {
        for (int n = shardIndex; n <= runs; n += shardCount)
        {
            yield return n;
        }
    }
}
