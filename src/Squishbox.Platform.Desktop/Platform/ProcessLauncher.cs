using System.Diagnostics;

namespace Squishbox.Platform.Desktop.Platform;

/// <summary>Starts real processes and does not wait for them.</summary>
public sealed class ProcessLauncher : IProcessLauncher
{
    public void Start(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }
}
