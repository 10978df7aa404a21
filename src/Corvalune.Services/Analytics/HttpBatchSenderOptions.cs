namespace Corvalune.Services.Analytics;

public sealed record HttpBatchSenderOptions
{
    // Events kept while the endpoint is away; past this the oldest are dropped.
    public int MaxQueuedEvents { get; init; } = 10_000;

    public int MaxBatchSize { get; init; } = 100;

    public TimeSpan BatchDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan InitialRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan ExitGrace { get; init; } = TimeSpan.FromSeconds(2);
}
