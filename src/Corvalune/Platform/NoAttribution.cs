namespace Corvalune.Platform;

// The attribution service of a game given none: it starts nothing and drops every event.
public sealed class NoAttribution : IAttributionService
{
    public void SetDeveloperKey(string developerKey)
    {
    }

    public void SetAppId(string appId)
    {
    }

    public void Init(string developerKey, string callbackObjectName)
    {
    }

    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
    }
}
