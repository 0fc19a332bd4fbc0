namespace Squishbox.Desktop.Scripting;

/// <summary>
/// Named moments of a run that a pointer script can start after, each with the game time
/// (unscaled seconds) of the frame in which it first happened. A script timed from a moment does
/// not depend on how long start-up took, which varies with the machine and the services.
/// </summary>
public sealed class ScriptMoments
{
    /// <summary>The main screen is first shown.</summary>
    public const string MAIN_SCREEN = "main-screen";

    /// <summary>A level has grown its toy into view and takes touches.</summary>
    public const string LEVEL_READY = "level-ready";

    /// <summary>Every name a script may use.</summary>
    public static readonly IReadOnlyList<string> Names = [MAIN_SCREEN, LEVEL_READY];

    private readonly Dictionary<string, double> _times = new(StringComparer.Ordinal);

    /// <summary>Records <paramref name="name"/> at <paramref name="time"/> unless it already happened.</summary>
    public void Mark(string name, double time) => _times.TryAdd(name, time);

    /// <summary>When <paramref name="name"/> happened; false while it has not.</summary>
    public bool TryGetTime(string name, out double time) => _times.TryGetValue(name, out time);

    public bool HasHappened(string name) => _times.ContainsKey(name);
}
