/*
 * Polls once per update until the root navigator holds a screen, then logs the launch figures a
 * single time and, if asked, quits the host. The navigator comes from the game's container, so the
 * composition must exist first; the timeline supplies both the phase mark and the time since the
 * process started.
 */
using System.Diagnostics;
using Quillmoor.Navigation;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using UI;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Logs how long after the process started the first screen was shown and, when asked, ends
/// the run there: the start-up measurement's end point.
/// </summary>
public sealed class MainScreenWatch : IUpdatable
{
    private readonly StackNavigator _screens;
    private readonly GameHost _host;
    private readonly ILog _log;
    private readonly StartupTimeline _timeline;
    private readonly bool _quit;
    private bool _seen;

    public MainScreenWatch(GameComposition game, GameHost host, ILog log, StartupTimeline timeline, bool quit)
    {
        ArgumentNullException.ThrowIfNull(game);
        _screens = game.Container.ResolveId<StackNavigator>(NavigatorsIds.RootScreens);
        _host = host;
        _log = log;
        _timeline = timeline;
        _quit = quit;
    }

    public void Update()
    {
        if (_seen || _screens.Count == 0)
            return;
        // Set before the logging, so later updates return at once even if a step below throws.
        _seen = true;
        // Marked ahead of the readings below, so the phase leaves out their cost.
        _timeline.Mark(_log, "start-up sequence and main scene");
        using (var process = Process.GetCurrentProcess())
            _log.Debug($"Memory at the main screen: working set {process.WorkingSet64 / 1e6:0} MB (peak {process.PeakWorkingSet64 / 1e6:0} MB), managed heap {GC.GetTotalMemory(false) / 1e6:0.0} MB; "
                + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        // What the collector took from the runtime's settings, beside what it holds.
        GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var budget);
        // A generation's count includes the collections of older ones: 5/2/1 means five in all,
        // two reaching generation 1 and one of those generation 2. The committed size dates from
        // the last collection.
        _log.Debug($"Collector at the main screen: {GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6:0.0} MB committed, "
            + $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} (paused {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms), young budget at most {budget ?? "its default"}");
        var sinceStart = _timeline.SinceProcessStart;
        _log.Info($"Main screen shown {sinceStart.TotalMilliseconds:0} ms after the process started (frame {_host.Time.FrameCount})");
        // Comes last so that the figures are logged before the run ends.
        if (_quit)
            _host.Quit();
    }
}
