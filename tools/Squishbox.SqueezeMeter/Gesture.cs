using System.Numerics;

namespace Squishbox.SqueezeMeter;

/// <summary>
/// One scripted gesture: finger events at times, in units of the toy's on-screen radius from its
/// centre, then a quiet spell to watch the toy come back. <see cref="Kind"/> sorts its figures.
/// </summary>
internal sealed record Gesture(string Name, GestureKind Kind, IReadOnlyList<FingerEvent> Events, float WatchSeconds = 2.5f)
{
    private const float STEP = 1f / 60f;

    public float LastEventTime => Events.Max(e => e.Time);

    /// <summary>The fixed set every toy plays.</summary>
    public static IReadOnlyList<Gesture> All { get; } =
    [
        new("short", GestureKind.Short, Drag(0, new(0f, 0f), new(0.5f, 0.35f), 0f, 0.3f, 0.25f)),
        new("slow", GestureKind.Short, Drag(0, new(0f, 0f), new(0.5f, 0.35f), 0f, 3f, 2f)),
        new("long", GestureKind.Long, Drag(0, new(0f, 0f), new(1.6f, 0.2f), 0f, 0.5f, 0.6f), 4f),
        new("swipe", GestureKind.Swipe, Drag(0, new(0.2f, 0.05f), new(-0.8f, -0.1f), 0f, 0.4f, 0f)),
        new("apart", GestureKind.Long, [.. Drag(0, new(-0.25f, 0f), new(-1.1f, 0f), 0f, 0.4f, 0.3f), .. Drag(1, new(0.25f, 0f), new(1.1f, 0f), 0f, 0.4f, 0.3f)]),
        new("together", GestureKind.Short, [.. Drag(0, new(-0.7f, 0f), new(-0.1f, 0f), 0f, 0.4f, 0.3f), .. Drag(1, new(0.7f, 0f), new(0.1f, 0f), 0f, 0.4f, 0.3f)]),
        new("release one", GestureKind.Short, [.. Drag(0, new(-0.3f, 0f), new(-0.8f, 0f), 0f, 0.4f, 1.0f), .. Drag(1, new(0.3f, 0f), new(0.8f, 0f), 0f, 0.4f, 0.2f)]),
        new("taps", GestureKind.Short, Taps()),
    ];

    /// <summary>Down at <paramref name="from"/>, an eased move to <paramref name="to"/>, a hold, up.</summary>
    private static List<FingerEvent> Drag(int finger, Vector2 from, Vector2 to, float start, float moveSeconds, float holdSeconds)
    {
        var events = new List<FingerEvent> { new(start, finger, from, FingerPhase.Down) };
        var moves = Math.Max(1, (int)MathF.Round(moveSeconds / STEP));
        for (var i = 1; i <= moves; i++)
        {
            var s = i / (float)moves;
            var eased = s * s * (3f - 2f * s);
            events.Add(new(start + i * STEP, finger, Vector2.Lerp(from, to, eased), FingerPhase.Move));
        }

        events.Add(new(start + moves * STEP + holdSeconds, finger, to, FingerPhase.Up));
        return events;
    }

    // Ten quick taps around the face, a tenth of a second apart.
    private static List<FingerEvent> Taps()
    {
        var events = new List<FingerEvent>();
        for (var i = 0; i < 10; i++)
        {
            var angle = i * 2.4f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.15f + 0.04f * i);
            events.Add(new(i * 0.1f, 0, at, FingerPhase.Down));
            events.Add(new(i * 0.1f + 0.05f, 0, at, FingerPhase.Up));
        }

        return events;
    }
}

internal enum GestureKind
{
    /// <summary>Pulls up to half the toy's size.</summary>
    Short,

    /// <summary>Pulls longer than the toy's radius.</summary>
    Long,

    /// <summary>A short pull across the face.</summary>
    Swipe,
}

internal enum FingerPhase
{
    Down,
    Move,
    Up,
}

internal readonly record struct FingerEvent(float Time, int Finger, Vector2 At, FingerPhase Phase);
