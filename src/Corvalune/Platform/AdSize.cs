namespace Corvalune.Platform;

/// <summary>The size of a banner advertisement.</summary>
public enum AdSize
{
    /// <summary>The standard banner: 320 by 50 points, as wide as the screen on a phone.</summary>
    Banner,
}
