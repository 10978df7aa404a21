namespace Corvalune.Desktop.Hosting;

/// <summary>The desktop systems whose URL openers the game knows.</summary>
public enum DesktopPlatform
{
    Linux,
    MacOs,
    Windows,
}
