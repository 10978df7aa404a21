using Corvalune.Platform;

namespace Corvalune.Testing;

/// <summary>A banner of <see cref="ScriptedAdvertisingSdk"/>.</summary>
public sealed class ScriptedBannerView : ScriptedAd, IBannerView
{
    private volatile bool destroyed;

    public ScriptedBannerView(string adUnitId, AdSize size, AdPosition position)
        : base(adUnitId)
    {
        Size = size;
        Position = position;
    }

    public event Action? OnAdLeavingApplication;

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsDestroyed => destroyed;

    public void Destroy() => destroyed = true;

    /// <summary>Reports that a tap on the banner leaves the game.</summary>
    public void LeaveApplication() => OnAdLeavingApplication?.Invoke();
}
