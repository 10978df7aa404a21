namespace Corvalune.Services.RemoteConfig;

/// <summary>Settings of <see cref="RemoteConfigService"/>.</summary>
public sealed class RemoteConfigOptions
{
    /// <summary>Longest total time a fetch may take, whatever is configured.</summary>
    public static readonly TimeSpan MaxTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Total time of a fetch when none is configured.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(4);

    /// <summary>Largest document accepted when none is configured.</summary>
    public const int DefaultMaxDocumentBytes = 2 * 1024 * 1024;

    /// <summary>The source: a file path, an https address or an http address on localhost; null for none.</summary>
    public string? Source { get; init; }

    /// <summary>Total time of one fetch, connection, redirects and body included; at most <see cref="MaxTimeout"/>.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    /// <summary>Largest document accepted; a longer one fails the fetch.</summary>
    public int MaxDocumentBytes { get; init; } = DefaultMaxDocumentBytes;

    /// <summary>Redirects followed at most (only to https, or http on localhost).</summary>
    public int MaxRedirects { get; init; } = 3;

    /// <summary>The clock that stamps fetches.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>The timeout actually used: positive and at most <see cref="MaxTimeout"/>.</summary>
    public TimeSpan EffectiveTimeout =>
        Timeout <= TimeSpan.Zero ? DefaultTimeout : Timeout > MaxTimeout ? MaxTimeout : Timeout;

    /// <summary>The size cap actually used.</summary>
    public int EffectiveMaxDocumentBytes => MaxDocumentBytes > 0 ? MaxDocumentBytes : DefaultMaxDocumentBytes;

    /// <summary>The redirect limit actually used (0 to 3).</summary>
    public int EffectiveMaxRedirects => Math.Clamp(MaxRedirects, 0, 3);
}
