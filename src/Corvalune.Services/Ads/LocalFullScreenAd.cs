namespace Corvalune.Services.Ads;

/// <summary>
/// A full-screen format of the local network: shown once after it has loaded, as a house
/// advertisement over the game with a count-down and a close button.
/// </summary>
public abstract class LocalFullScreenAd : LocalAd
{
    private protected LocalFullScreenAd(LocalAdvertisingSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    /// <summary>Length of the count-down, in seconds.</summary>
    public abstract float Seconds { get; }

    public void Show()
    {
        if (!Move(LocalAdState.Loaded, LocalAdState.Showing))
        {
            Refused();
            return;
        }
        Sdk.OnMainThread(() => Sdk.Present(this));
    }

    /// <summary>The count-down's text with whole seconds left; at 0, the text once it has ended.</summary>
    internal abstract string CountdownText(int secondsLeft);

    // Main thread: the overlay is on the screen.
    internal void Opened() => Sdk.Post(() => OnAdOpening?.Invoke());

    // Main thread: another advertisement covers the screen.
    internal void Blocked()
    {
        Move(LocalAdState.Showing, LocalAdState.Spent);
        Refused();
    }

    // Main thread: the overlay is gone.
    internal void Dismissed()
    {
        Move(LocalAdState.Showing, LocalAdState.Spent);
        Sdk.Post(() => OnAdClosed?.Invoke());
    }

    // Main thread.
    internal abstract void CountdownEnded(HouseAdOverlay overlay);

    // Main thread: the picture or the call to action was pressed.
    internal virtual void Clicked()
    {
    }

    private protected abstract void Refused();
}
