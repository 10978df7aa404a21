/*
 * Builds a GameServices from what a test passes in and makes a new double for each omitted
 * service, so two calls share no default instance. A test that scripts or inspects a double can
 * pass its own and keep the reference.
 */
using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>Services for a test's world: anything not given is an in-memory, recording or scripted double.</summary>
public static class TestServices
{
    /// <summary>
    /// Unlike the services, quit gets no default and stays null when omitted.
    /// </summary>
    public static GameServices Create(
        IKeyValueStore? store = null,
        IRemoteConfig? remoteConfig = null,
        IAnalyticsService? analytics = null,
        IAttributionService? attribution = null,
        ISocialSdk? social = null,
        IAdvertisingSdk? ads = null,
        bool isDevelopmentBuild = false,
        Action? quit = null) =>
        new(
            store ?? new InMemoryKeyValueStore(),
            remoteConfig ?? new InMemoryRemoteConfig(),
            analytics ?? new RecordingAnalytics(),
            attribution ?? new RecordingAttribution(),
            social ?? new RecordingSocialSdk(),
            ads ?? new ScriptedAdvertisingSdk())
        {
            isDevelopmentBuild = isDevelopmentBuild,
            quit = quit,
        };
}
