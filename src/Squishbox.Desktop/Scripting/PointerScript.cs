using System.Globalization;
using System.Numerics;
using Squishbox.Engine.Input;

namespace Squishbox.Desktop.Scripting;

/// <summary>
/// A list of pointer events read from text, one per line: time in seconds, finger id, x and y
/// in screen pixels (origin bottom left, y up) and the phase ("down", "move", "up", "cancel" or
/// the touch phase names), separated by blanks or commas. Blank lines and lines starting with
/// "#" are skipped. A line "after NAME" (a <see cref="ScriptMoments"/> name) times the events that
/// follow it from that moment instead of from the start. Events are kept in time order within
/// each such part (a stable sort, so equal times keep their order), the parts in file order.
/// </summary>
public sealed class PointerScript
{
    private PointerScript(IReadOnlyList<PointerEvent> events) => Events = events;

    public IReadOnlyList<PointerEvent> Events { get; }

    public static PointerScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Fails with a <see cref="FormatException"/> naming the line that cannot be read.</summary>
    public static PointerScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<PointerEvent>();
        var parts = new List<List<PointerEvent>> { new() };
        string? after = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var fields = line.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries);
            if (fields is ["after", var moment])
            {
                if (!ScriptMoments.Names.Contains(moment))
                    throw new FormatException(
                        $"Script line {i + 1} names the unknown moment \"{moment}\"; known: {string.Join(", ", ScriptMoments.Names)}");
                after = moment;
                parts.Add([]);
                continue;
            }

            if (fields.Length != 5
                || !double.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var finger) || finger < 0
                || !float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(fields[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || PhaseOf(fields[4]) is not { } phase)
                throw new FormatException($"Script line {i + 1} is not \"time finger x y phase\": {line}");
            parts[^1].Add(new PointerEvent(time, finger, new Vector2(x, y), phase, after));
        }

        foreach (var part in parts)
            events.AddRange(part.OrderBy(static e => e.Time));
        return new PointerScript(events);
    }

    private static TouchPhase? PhaseOf(string name) => name.ToLowerInvariant() switch
    {
        "down" or "began" => TouchPhase.Began,
        "move" or "moved" => TouchPhase.Moved,
        "up" or "ended" => TouchPhase.Ended,
        "cancel" or "canceled" or "cancelled" => TouchPhase.Canceled,
        _ => null,
    };
}
