using Corvalune.Platform;

namespace Corvalune.Design;

/// <summary>
/// The remote configuration of a playtest: every fetch delivers the designer's document at
/// once, checked and activated as the game would a fetched one. Keys it leaves out keep the
/// built-in values.
/// </summary>
public sealed class DocumentRemoteConfig : RemoteConfigBase
{
    private readonly ReadOnlyMemory<byte> document;

    public DocumentRemoteConfig(ReadOnlyMemory<byte> utf8Json)
        : base(cache: null)
    {
        document = utf8Json;
    }

    /// <inheritdoc />
    public override void CheckAndFixDependencies(Action<DependencyStatus> onComplete) =>
        Deliver(onComplete, DependencyStatus.Available);

    /// <inheritdoc />
    protected override void StartFetch(TimeSpan cacheExpiration, Action<FetchResult> onComplete) =>
        Deliver(onComplete, AcceptDocument(document, DateTimeOffset.UnixEpoch));
}
