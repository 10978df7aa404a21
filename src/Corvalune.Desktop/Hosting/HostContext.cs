using Corvalune.Desktop.Cli;
using Corvalune.Desktop.Rendering;

namespace Corvalune.Desktop.Hosting;

/// <summary>What the host hands the game's bootstrap: options, folders, window state and the way out.</summary>
public sealed class HostContext
{
    private bool focusLostValue;
    private bool minimizedValue;

    internal HostContext(DesktopOptions options, string dataDir, bool headless, Action requestQuit)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.headless = headless;
        this.requestQuit = requestQuit;
    }

    /// <summary>The command line.</summary>
    public DesktopOptions options { get; }

    /// <summary>Full path of the data folder (exists).</summary>
    public string dataDir { get; }

    /// <summary>True without a window (no renderer, no audio).</summary>
    public bool headless { get; }

    /// <summary>Ends the frame loop after the current frame.</summary>
    public Action requestQuit { get; }

    /// <summary>Set when the store must only be read, with the reason the player is told.</summary>
    public string? storeReadOnlyReason { get; internal set; }

    /// <summary>The window's renderer, where draw passes are added; null headless.</summary>
    public SceneRenderer? renderer { get; internal set; }

    /// <summary>The loaded fonts and text measuring; null headless.</summary>
    public FontLibrary? fonts { get; internal set; }

    /// <summary>False when no audio device opened: every sound call must be a silent no-op.</summary>
    public bool audioAvailable { get; internal set; }

    /// <summary>The window does not have the keyboard focus.</summary>
    public bool focusLost => focusLostValue;

    /// <summary>The window is minimised.</summary>
    public bool minimized => minimizedValue;

    /// <summary>The window has had the focus at least once (a window started behind others never had it).</summary>
    public bool hadFocus { get; private set; }

    /// <summary>Focus lost or minimised: the game pauses a run and mutes.</summary>
    public bool paused => focusLostValue || minimizedValue;

    /// <summary>Raised on the main thread when <see cref="paused"/> flips, with the new value.</summary>
    public event Action<bool>? pausedChanged;

    internal void SetWindowState(bool focusLost, bool minimized)
    {
        bool was = paused;
        hadFocus |= !focusLost;
        focusLostValue = focusLost;
        minimizedValue = minimized;
        if (paused != was)
        {
            Engine.Core.Debug.Log(paused ? $"Window paused (focus lost: {focusLost}, minimised: {minimized})." : "Window resumed.");
            pausedChanged?.Invoke(paused);
        }
    }
}
