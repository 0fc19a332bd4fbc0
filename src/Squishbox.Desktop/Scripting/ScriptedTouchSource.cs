using System.Numerics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Scripting;

/// <summary>
/// Plays a <see cref="PointerScript"/> as the frame's touches, in the input poll: each frame a
/// finger reports the earliest of its events that are due (later ones wait for the next frames,
/// so none is lost), and a finger that is down with nothing due reports itself stationary, as
/// a real touch screen does. An event timed from a moment waits until the moment has happened.
/// <see cref="IsFinished"/> once every event has been played and no finger is down.
/// </summary>
public sealed class ScriptedTouchSource : ITouchSource, IInputPoller
{
    private const int MAXIMUM_FINGERS = 10;

    private readonly IReadOnlyList<PointerEvent> _events;
    private readonly IGameTime _time;
    private readonly ScriptMoments _moments;
    private readonly Touch[] _touches = new Touch[MAXIMUM_FINGERS];
    private readonly Vector2[] _positions = new Vector2[MAXIMUM_FINGERS];
    private readonly bool[] _down = new bool[MAXIMUM_FINGERS];
    private readonly bool[] _reported = new bool[MAXIMUM_FINGERS];
    private readonly bool[] _waiting = new bool[MAXIMUM_FINGERS];
    private readonly bool[] _played;
    private int _next;

    /// <param name="script">The events to play.</param>
    /// <param name="time">Game time; events are timed on its unscaled time.</param>
    /// <param name="moments">When the moments the script names happened; none: only scripts without moments.</param>
    public ScriptedTouchSource(PointerScript script, IGameTime time, ScriptMoments? moments = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (script.Events.Any(static e => e.Finger >= MAXIMUM_FINGERS))
            throw new ArgumentException($"Scripted fingers are 0 to {MAXIMUM_FINGERS - 1}", nameof(script));
        _events = script.Events;
        _played = new bool[_events.Count];
        _time = time;
        _moments = moments ?? new ScriptMoments();
    }

    public int TouchCount { get; private set; }

    public bool IsFinished => _next == _events.Count && Array.IndexOf(_down, true) < 0;

    public Touch GetTouch(int index) => _touches[index];

    public void PollInput()
    {
        TouchCount = 0;
        Array.Clear(_reported);
        Array.Clear(_waiting);
        var now = _time.UnscaledTime;
        for (var i = _next; i < _events.Count && IsDue(_events[i], now); i++)
        {
            if (_played[i])
                continue;
            var e = _events[i];
            // A finger speaks once a frame; its later events, and theirs only, wait for the next frames.
            if (_reported[e.Finger] || _waiting[e.Finger])
            {
                _waiting[e.Finger] = true;
                continue;
            }

            _played[i] = true;
            Report(e);
        }

        while (_next < _events.Count && _played[_next])
            _next++;
        for (var finger = 0; finger < MAXIMUM_FINGERS; finger++)
        {
            if (_down[finger] && !_reported[finger])
                _touches[TouchCount++] = new Touch(finger, _positions[finger], Vector2.Zero, TouchPhase.Stationary);
        }
    }

    private bool IsDue(in PointerEvent e, double now)
    {
        if (e.After is null)
            return e.Time <= now;
        return _moments.TryGetTime(e.After, out var origin) && origin + e.Time <= now;
    }

    private void Report(in PointerEvent e)
    {
        var finger = e.Finger;
        var phase = e.Phase;
        if (phase == TouchPhase.Began && _down[finger])
            phase = TouchPhase.Moved;
        else if (phase != TouchPhase.Began && !_down[finger])
            return;
        var delta = phase == TouchPhase.Moved ? e.Position - _positions[finger] : Vector2.Zero;
        _positions[finger] = e.Position;
        _down[finger] = phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
        _reported[finger] = true;
        _touches[TouchCount++] = new Touch(finger, e.Position, delta, phase);
    }
}
