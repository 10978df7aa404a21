using Corvalune.Platform;

namespace Corvalune.Services.Ads;

/// <summary>
/// A banner of the local network: a house advertisement in a strip at the bottom of the
/// window once loaded, a new one at every refresh. A tap reports opening, leaving the
/// application and closing, as a tap that opens the store and comes back would.
/// </summary>
public sealed class LocalBannerView : LocalAd, IBannerView
{
    internal LocalBannerView(LocalAdvertisingSdk sdk, string adUnitId, AdSize size, AdPosition position)
        : base(sdk, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action? OnAdLeavingApplication;

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The strip on the screen; null until the first load has filled (main thread).</summary>
    public HouseBanner? Strip { get; internal set; }

    public void Destroy()
    {
        MarkDestroyed();
        Sdk.OnMainThread(() =>
        {
            Strip?.Remove();
            Strip = null;
        });
    }

    // On the main thread, from the strip.
    internal void Tapped()
    {
        if (State == LocalAdState.Destroyed)
        {
            return;
        }
        Sdk.Post(() =>
        {
            OnAdOpening?.Invoke();
            OnAdLeavingApplication?.Invoke();
            OnAdClosed?.Invoke();
        });
    }

    private protected override void Loaded() => Sdk.OnMainThread(() =>
    {
        if (State == LocalAdState.Destroyed)
        {
            return;
        }
        if (Strip is null)
        {
            Strip = HouseBanner.Build(Sdk, this);
        }
        else
        {
            Strip.Show(Sdk.NextCreative());
        }
    });

    private protected override void AfterLoad()
    {
        if (Sdk.Options.BannerRefresh > TimeSpan.Zero)
        {
            Sdk.Schedule(Sdk.Options.BannerRefresh, () => LoadAd(LastRequest));
        }
    }
}
