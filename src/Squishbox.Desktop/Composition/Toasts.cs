using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Short messages shown over the game for a few seconds of real time: due notifications and
/// store links, which have nowhere else to go on a desktop. Newest last; the oldest go first.
/// </summary>
public sealed class Toasts
{
    public const double SHOW_SECONDS = 4;
    private const int MAXIMUM = 3;

    private readonly IGameTime _time;
    private readonly List<(string Text, double Until)> _shown = [];

    public Toasts(IGameTime time) => _time = time;

    public int Count
    {
        get
        {
            Expire();
            return _shown.Count;
        }
    }

    public string this[int index] => _shown[index].Text;

    public void Show(string text, double seconds = SHOW_SECONDS)
    {
        Expire();
        if (_shown.Count == MAXIMUM)
            _shown.RemoveAt(0);
        _shown.Add((text, _time.RealTime + seconds));
    }

    private void Expire()
    {
        // Toasts may last differently long, so any of them can be the next to go.
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Until <= _time.RealTime)
                _shown.RemoveAt(i);
        }
    }
}
