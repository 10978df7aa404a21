using System.Net;

namespace Corvalune.Services.RemoteConfig;

/// <summary>A configured remote-configuration source, checked: a file path, an allowed address, none, or refused.</summary>
public sealed class RemoteConfigSource
{
    private RemoteConfigSource(RemoteConfigSourceKind kind, string? filePath, Uri? address, string refusal)
    {
        Kind = kind;
        FilePath = filePath;
        Address = address;
        Refusal = refusal;
    }

    /// <summary>What kind of source this is.</summary>
    public RemoteConfigSourceKind Kind { get; }

    /// <summary>The full file path, for <see cref="RemoteConfigSourceKind.File"/>.</summary>
    public string? FilePath { get; }

    /// <summary>The address, for <see cref="RemoteConfigSourceKind.Address"/>.</summary>
    public Uri? Address { get; }

    /// <summary>Why the source was refused, for <see cref="RemoteConfigSourceKind.Refused"/>; empty otherwise.</summary>
    public string Refusal { get; }

    /// <summary>
    /// Reads a source setting: null or blank is none; an https address, or an http address
    /// on localhost or a loopback IP, is an address; a "file:" address or anything without
    /// a scheme is a file path; any other address is refused.
    /// </summary>
    public static RemoteConfigSource Parse(string? source)
    {
        if (string.IsNullOrWhiteSpace(source))
        {
            return new RemoteConfigSource(RemoteConfigSourceKind.None, null, null, "");
        }
        string s = source.Trim();
        if (Uri.TryCreate(s, UriKind.Absolute, out Uri? uri))
        {
            if (uri.IsFile && !uri.IsUnc)
            {
                return new RemoteConfigSource(RemoteConfigSourceKind.File, Path.GetFullPath(uri.LocalPath), null, "");
            }
            return IsAllowedAddress(uri, out string reason)
                ? new RemoteConfigSource(RemoteConfigSourceKind.Address, null, uri, "")
                : new RemoteConfigSource(RemoteConfigSourceKind.Refused, null, null, reason);
        }
        if (s.Contains("://", StringComparison.Ordinal))
        {
            return new RemoteConfigSource(RemoteConfigSourceKind.Refused, null, null, "the source is not a valid address");
        }
        try
        {
            return new RemoteConfigSource(RemoteConfigSourceKind.File, Path.GetFullPath(s), null, "");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new RemoteConfigSource(RemoteConfigSourceKind.Refused, null, null, "the source is not a valid file path");
        }
    }

    /// <summary>True for an https address, or an http address on localhost or a loopback IP; otherwise why not.</summary>
    public static bool IsAllowedAddress(Uri uri, out string reason)
    {
        ArgumentNullException.ThrowIfNull(uri);
        reason = "";
        if (!uri.IsAbsoluteUri)
        {
            reason = "the address is not absolute";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (IsLoopbackHost(uri))
            {
                return true;
            }
            reason = "plain http is only allowed to localhost";
            return false;
        }
        string scheme = uri.Scheme.Length <= 16 ? uri.Scheme : uri.Scheme[..16];
        reason = $"a \"{scheme}:\" address is not allowed (https, or http to localhost)";
        return false;
    }

    /// <inheritdoc />
    public override string ToString() => Kind switch
    {
        RemoteConfigSourceKind.File => FilePath ?? "",
        RemoteConfigSourceKind.Address => Address?.GetLeftPart(UriPartial.Path) ?? "",
        RemoteConfigSourceKind.Refused => "refused: " + Refusal,
        _ => "none",
    };

    private static bool IsLoopbackHost(Uri uri)
    {
        string host = uri.IdnHost;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        return IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }
}
