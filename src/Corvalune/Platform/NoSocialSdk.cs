namespace Corvalune.Platform;

// The social SDK of a game given none: it never starts, and says so at once, as a failed start would.
public sealed class NoSocialSdk : ISocialSdk
{
    public bool IsInitialized => false;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        onInitComplete();
    }

    public void ActivateApp()
    {
    }
}
