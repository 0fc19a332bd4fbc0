using System.Diagnostics;
using Squishbox.Engine.Logging;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Logs, at debug level, how long each phase of the launch took and when it ended after the
/// process started, so a slow start shows where its time went.
/// </summary>
public sealed class StartupTimeline
{
    private readonly ILog _log;
    private readonly DateTime _processStart;
    private DateTime _last;

    public StartupTimeline(ILog log)
    {
        _log = log;
        using (var process = Process.GetCurrentProcess())
            _processStart = process.StartTime;
        _last = _processStart;
    }

    /// <summary>Closes the phase that ran since the previous mark (or the process start).</summary>
    public void Mark(string phase)
    {
        var now = DateTime.Now;
        using var process = Process.GetCurrentProcess();
        _log.Debug($"Start-up phase \"{phase}\" took {(now - _last).TotalMilliseconds:0.0} ms, done {(now - _processStart).TotalMilliseconds:0} ms "
            + $"after the process started ({process.TotalProcessorTime.TotalMilliseconds:0} ms of processor time so far)");
        _last = now;
    }
}
