using System.Diagnostics;

namespace Squishbox.Platform.Desktop.Platform;

/// <summary>Starts a process; the seam that lets tests see what would be started.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);
}
