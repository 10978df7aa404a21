using System.ComponentModel;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Corvalune.Engine.Core;
using Corvalune.Ui;

namespace Corvalune.Desktop.Hosting;

/// <summary>
/// Opens the store page in the user's browser through the system's URL opener: xdg-open on
/// Linux, open on macOS, the shell's URL association on Windows. Each gets the address as
/// one argument, never a command line, and only an http or https address is handed on.
/// </summary>
public sealed class StorePageOpener
{
    /// <summary>Longest address handed to the system.</summary>
    public const int MaxLength = 2048;

    private readonly IProcessStarter starter;
    private readonly DesktopPlatform platform;

    public StorePageOpener(IProcessStarter starter, DesktopPlatform? platform = null)
    {
        this.starter = starter;
        this.platform = platform ?? CurrentPlatform;
    }

    /// <summary>The system the game runs on (anything neither Windows nor macOS counts as Linux).</summary>
    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOs : DesktopPlatform.Linux;

    /// <summary>Makes this opener the game's <see cref="UIManager.openUrl"/>.</summary>
    public void Connect() => UIManager.openUrl = url => Open(url);

    /// <summary>Opens the address; false, with a logged line, when it is refused or the opener fails.</summary>
    public bool Open(string? url)
    {
        if (!IsOpenable(url, out Uri? uri, out string reason))
        {
            Debug.LogWarning("store page: refused to open the address (" + reason + ")");
            return false;
        }
        try
        {
            starter.Start(StartInfo(uri!.AbsoluteUri));
            Debug.Log("store page: opened " + uri.GetLeftPart(UriPartial.Path));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("store page: the system's URL opener could not be started (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>True for an absolute http or https address with a host and no control characters or blanks; otherwise why not.</summary>
    public static bool IsOpenable(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        reason = "";
        if (string.IsNullOrEmpty(url))
        {
            reason = "it is empty";
            return false;
        }
        if (url.Length > MaxLength)
        {
            reason = $"it is longer than {MaxLength} characters";
            return false;
        }
        foreach (char c in url)
        {
            // A blank or a control character has no place in an address and may split or end it on the way.
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "it holds a control character or a blank";
                return false;
            }
        }
        // The scheme comes first, literally: no option-like or relative text reaches the opener.
        if (!url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            int colon = url.IndexOf(':', StringComparison.Ordinal);
            reason = colon > 0 && colon <= 16 ? $"a \"{url[..(colon + 1)]}\" address is not opened" : "it is not an http or https address";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(uri.Host))
        {
            uri = null;
            reason = "it is not a well-formed http or https address";
            return false;
        }
        return true;
    }

    private ProcessStartInfo StartInfo(string url)
    {
        var info = new ProcessStartInfo { UseShellExecute = false };
        switch (platform)
        {
            case DesktopPlatform.Windows:
                // The shell's URL association itself, with the address as the only thing it gets; no cmd.exe.
                info.FileName = url;
                info.UseShellExecute = true;
                break;
            case DesktopPlatform.MacOs:
                info.FileName = "open";
                info.ArgumentList.Add(url);
                break;
            default:
                info.FileName = "xdg-open";
                info.ArgumentList.Add(url);
                break;
        }
        return info;
    }
}
