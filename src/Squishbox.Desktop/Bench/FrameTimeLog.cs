using System.Diagnostics;
using System.Globalization;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Bench;

/// <summary>
/// Records each frame's duration on the wall clock (the host's delta is clamped, so it hides the
/// long frames this is for) and writes them, in milliseconds one a line, to a file when the run
/// ends. Allocates nothing per frame up to an hour at 60 fps.
/// </summary>
public sealed class FrameTimeLog : IUpdatable
{
    private readonly List<float> _milliseconds = new(60 * 60 * 60);
    private long _last;

    public FrameTimeLog(GameHost host, string path)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Quitting += () => File.WriteAllLines(path, _milliseconds.Select(static ms => ms.ToString("0.###", CultureInfo.InvariantCulture)));
    }

    public void Update()
    {
        var now = Stopwatch.GetTimestamp();
        if (_last != 0)
            _milliseconds.Add((float)Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
        _last = now;
    }
}
