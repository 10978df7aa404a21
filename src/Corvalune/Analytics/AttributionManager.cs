using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Session;

namespace Corvalune.Analytics;

/// <summary>
/// Starts the attribution service with the application's settings. Its object lives across
/// scene loads and is the one named to the service for its callbacks.
/// </summary>
public sealed class AttributionManager : Component
{
    public override void Awake() => DontDestroyOnLoad(gameObject);

    public override void Start()
    {
        var attribution = GameServices.For(world).attribution;
        attribution.SetDeveloperKey(Config.ATTRIBUTION_DEV_KEY);
        attribution.SetAppId(Config.PACKAGE_NAME);
        attribution.Init(Config.ATTRIBUTION_DEV_KEY, gameObject.name);
    }
}
