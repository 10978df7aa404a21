using System.Diagnostics;

namespace Corvalune.Desktop.Hosting;

/// <summary>Starts programs for real and lets them run on their own.</summary>
public sealed class SystemProcessStarter : IProcessStarter
{
    /// <inheritdoc />
    public void Start(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }
}
