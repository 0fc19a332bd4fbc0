using Squishbox.Desktop.Composition;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Data;

/// <summary>
/// Tells the player, once per spell, that progress is not being saved, and meanwhile asks the
/// store every few seconds to write what the disk refused: once space is freed, everything
/// played in between reaches the disk.
/// </summary>
public sealed class StoreWatch : IUpdatable
{
    public const double RETRY_SECONDS = 5;
    public const double NOTICE_SECONDS = 10;

    private readonly PlayerStore _store;
    private readonly Toasts _toasts;
    private readonly IGameTime _time;
    private bool _startShown;
    private bool _problemShown;
    private double _nextRetry;

    public StoreWatch(PlayerStore store, Toasts toasts, IGameTime time)
    {
        _store = store;
        _toasts = toasts;
        _time = time;
    }

    public void Update()
    {
        if (!_startShown && _store.StartNotice is { } notice)
        {
            _startShown = true;
            _toasts.Show(notice, NOTICE_SECONDS);
        }

        if (_store.SaveProblem is null)
        {
            _problemShown = false;
            return;
        }

        if (!_problemShown)
        {
            _problemShown = true;
            _nextRetry = _time.RealTime + RETRY_SECONDS;
            _toasts.Show(ProblemNotice(_store.SaveProblem), NOTICE_SECONDS);
        }

        if (_time.RealTime >= _nextRetry)
        {
            _nextRetry = _time.RealTime + RETRY_SECONDS;
            _store.RetryUnsaved();
        }
    }

    // Short enough for one toast; the log has the path and the whole cause.
    private static string ProblemNotice(string problem) => problem == "the disk is full"
        ? "Disk full: free some space to save your progress"
        : "Progress can't be saved right now; retrying";
}
