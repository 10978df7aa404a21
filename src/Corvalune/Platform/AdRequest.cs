namespace Corvalune.Platform;

/// <summary>What one load asks of the network: empty, or with devices that must only get test advertisements.</summary>
public sealed class AdRequest
{
    private readonly string[] testDevices;

    /// <summary>An empty request.</summary>
    public AdRequest()
        : this(Array.Empty<string>())
    {
    }

    private AdRequest(string[] testDevices)
    {
        this.testDevices = testDevices;
    }

    /// <summary>The devices registered as test devices, in the order added.</summary>
    public IReadOnlyList<string> TestDevices => testDevices;

    /// <summary>A copy of this request that also registers a test device.</summary>
    public AdRequest AddTestDevice(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        return new AdRequest([.. testDevices, deviceId]);
    }
}
