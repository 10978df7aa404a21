using System.Diagnostics;

namespace Corvalune.Desktop.Hosting;

/// <summary>Starts a program; the seam between the store page opener and the operating system.</summary>
public interface IProcessStarter
{
    /// <summary>Starts the program described, without waiting for it.</summary>
    void Start(ProcessStartInfo startInfo);
}
