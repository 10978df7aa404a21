using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Analytics;

/// <summary>
/// Starts the social SDK and reports an app activation to it; pauses the game while the
/// SDK's own screens cover it. Its object lives across scene loads.
/// </summary>
public sealed class SocialSdkManager : Component
{
    private ISocialSdk? social;
    private World? owner;

    public override void Awake()
    {
        owner = world;
        social = GameServices.For(world).social;
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Init(onInitComplete, onHideGame);
        }
        DontDestroyOnLoad(gameObject);
    }

    private void onInitComplete()
    {
        if (social!.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            Debug.Log("Failed to initialize the social SDK");
        }
    }

    // An SDK may call back from its own thread; the time scale belongs to the frame loop.
    private void onHideGame(bool gameShown)
    {
        var target = owner!;
        void apply() => target.time.timeScale = gameShown ? 1f : 0f;
        if (World.HasCurrent && ReferenceEquals(World.Current, target))
        {
            apply();
        }
        else
        {
            target.mainThread.Enqueue(apply);
        }
    }
}
