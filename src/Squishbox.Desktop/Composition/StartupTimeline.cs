using System.Diagnostics;
using Squishbox.Engine.Logging;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Logs, at debug level, how long each phase of the launch took and when it ended after the
/// process started, so a slow start shows where its time went. The process's start time is read
/// on a worker (it takes the system's boot time and the local time zone, both read from files),
/// so make the timeline as early as possible.
/// </summary>
public sealed class StartupTimeline
{
    private readonly Task<DateTime> _processStart = Task.Run(() =>
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime;
    });

    private DateTime? _last;

    /// <summary>How long ago the process started.</summary>
    public TimeSpan SinceProcessStart => DateTime.Now - _processStart.GetAwaiter().GetResult();

    /// <summary>Logs the phase that ran since the previous mark (or the process start) to <paramref name="log"/>.</summary>
    public void Mark(ILog log, string phase)
    {
        ArgumentNullException.ThrowIfNull(log);
        var now = DateTime.Now;
        var start = _processStart.GetAwaiter().GetResult();
        using var process = Process.GetCurrentProcess();
        log.Debug($"Start-up phase \"{phase}\" took {(now - (_last ?? start)).TotalMilliseconds:0.0} ms, done {(now - start).TotalMilliseconds:0} ms "
            + $"after the process started ({process.TotalProcessorTime.TotalMilliseconds:0} ms of processor time so far)");
        _last = now;
    }
}
