/*
 * Takes the developer key, app id and named events whose values callers pass as strings.
 */
namespace Corvalune.Platform;

public interface IAttributionService
{
    void SetDeveloperKey(string developerKey);

    void SetAppId(string appId);

    void Init(string developerKey, string callbackObjectName);

    void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);
}
