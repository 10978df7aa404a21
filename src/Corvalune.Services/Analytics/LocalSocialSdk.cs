/*
 * Stands in for a social SDK without any network: the constructor hides the identifier from logs,
 * Init decides whether the SDK counts as started, and ActivateApp counts activations only after
 * that.
 */
using Corvalune.Engine.Core;
using Corvalune.Platform;

namespace Corvalune.Services.Analytics;

// No social network on the desktop: starting only checks the identifier setting, and nothing ever covers the game.
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly string? appId;
    private int activations;

    public LocalSocialSdk(string? appId, SecretRedactor redactor)
    {
        ArgumentNullException.ThrowIfNull(redactor);
        this.appId = appId;
        redactor.Add(appId);
    }

    public bool IsInitialized { get; private set; }

    public int ActivationCount => Volatile.Read(ref activations);

    /// <summary>
    /// Null, 15 digits or a letter among the 16 all fail; 1234567890123456 passes. Digits of other
    /// scripts are refused too.
    /// </summary>
    public static bool IsValidAppId(string? appId) => appId is { Length: 16 } && appId.All(char.IsAsciiDigit);

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        ArgumentNullException.ThrowIfNull(onHideGame);
        if (!IsInitialized)
        {
            IsInitialized = IsValidAppId(appId);
            Debug.Log(IsInitialized
                ? "social SDK: started"
                : "social SDK: the application identifier setting is missing or not 16 digits");
        }
        // Called before Init returns, on each call and even when the identifier is refused, so the
        // caller must read IsInitialized to learn the result.
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Debug.LogWarning("social SDK: app activation ignored, the SDK is not started");
            return;
        }
        Interlocked.Increment(ref activations);
        Debug.Log("social SDK: app activated");
    }
}
