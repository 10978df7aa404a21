using System.Diagnostics;
using Corvalune.Desktop.Hosting;

namespace Corvalune.Desktop.Tests.Support;

/// <summary>Keeps what would have been started instead of starting it.</summary>
internal sealed class RecordingProcessStarter : IProcessStarter
{
    public List<ProcessStartInfo> started { get; } = new();

    public Exception? failWith { get; set; }

    public void Start(ProcessStartInfo startInfo)
    {
        if (failWith is not null)
        {
            throw failWith;
        }
        started.Add(startInfo);
    }
}
