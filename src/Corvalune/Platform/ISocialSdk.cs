namespace Corvalune.Platform;

public interface ISocialSdk
{
    bool IsInitialized { get; }

    // onInitComplete runs whether or not starting succeeded; onHideGame(false) while the SDK's screens cover the game.
    void Init(Action onInitComplete, Action<bool> onHideGame);

    void ActivateApp();
}
