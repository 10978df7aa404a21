namespace Corvalune.Platform;

/// <summary>
/// The remote configuration of a game given none: every fetch fails at once, so the game
/// plays on the defaults it set; nothing is kept between launches.
/// </summary>
public sealed class NoRemoteConfig : RemoteConfigBase
{
    public NoRemoteConfig()
        : base(cache: null)
    {
    }

    /// <inheritdoc />
    public override void CheckAndFixDependencies(Action<DependencyStatus> onComplete) =>
        Deliver(onComplete, DependencyStatus.Available);

    /// <inheritdoc />
    protected override void StartFetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete) =>
        Deliver(onComplete, FailFetch("no source is given; the built-in values stay", expected: true));
}
