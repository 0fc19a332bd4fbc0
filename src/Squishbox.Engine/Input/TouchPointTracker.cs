using System.Numerics;

namespace Squishbox.Engine.Input;

/// <summary>
/// Touches with phases from a platform that only lists the points down right now (id and
/// position): a new id began, a known id moved or stayed, an id that is gone ended. The platform
/// feeds one frame between <see cref="BeginFrame"/> and <see cref="EndFrame"/>. Up to
/// <see cref="MAX_TOUCHES"/> fingers; more are ignored. Allocates nothing per frame.
/// </summary>
public sealed class TouchPointTracker : ITouchSource
{
    public const int MAX_TOUCHES = 10;

    private readonly Touch[] _touches = new Touch[MAX_TOUCHES * 2];
    private readonly int[] _ids = new int[MAX_TOUCHES];
    private readonly Vector2[] _positions = new Vector2[MAX_TOUCHES];
    private readonly bool[] _seen = new bool[MAX_TOUCHES];
    private int _count;
    private int _previousCount;
    private readonly int[] _previousIds = new int[MAX_TOUCHES];
    private readonly Vector2[] _previousPositions = new Vector2[MAX_TOUCHES];

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index));
        return _touches[index];
    }

    public void BeginFrame()
    {
        Array.Copy(_ids, _previousIds, _count);
        Array.Copy(_positions, _previousPositions, _count);
        _previousCount = _count;
        _count = 0;
    }

    /// <summary>One point that is down this frame; repeated ids after the first are ignored.</summary>
    public void AddPoint(int id, Vector2 position)
    {
        if (_count == MAX_TOUCHES || Array.IndexOf(_ids, id, 0, _count) >= 0)
            return;
        _ids[_count] = id;
        _positions[_count] = position;
        _count++;
    }

    public void EndFrame()
    {
        TouchCount = 0;
        Array.Clear(_seen);
        for (var i = 0; i < _count; i++)
        {
            var previous = Array.IndexOf(_previousIds, _ids[i], 0, _previousCount);
            if (previous < 0)
            {
                _touches[TouchCount++] = new Touch(_ids[i], _positions[i], Vector2.Zero, TouchPhase.Began);
                continue;
            }

            _seen[previous] = true;
            var delta = _positions[i] - _previousPositions[previous];
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches[TouchCount++] = new Touch(_ids[i], _positions[i], delta, phase);
        }

        for (var p = 0; p < _previousCount; p++)
        {
            if (!_seen[p])
                _touches[TouchCount++] = new Touch(_previousIds[p], _previousPositions[p], Vector2.Zero, TouchPhase.Ended);
        }
    }
}
