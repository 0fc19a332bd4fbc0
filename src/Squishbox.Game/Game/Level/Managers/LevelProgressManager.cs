/*
 * Measures one gesture, from the first finger down to the last one up, and reports it once to the
 * squishes service. StartCollecting and StopCollecting attach and detach the three input handlers,
 * and are public so that collecting can be paused between Initialize and Dispose. The handlers
 * share a path length per finger and a count of the fingers still down.
 */
using Configs.Squishes;
using Services.Input.Data;
using Services.Squishes;
using Squishbox.Engine.DI;
using Squishbox.Engine.Screen;

namespace Game.Level.Managers;

/// <summary>
/// Adds a gesture's stretch to the toy's progress when its last finger lifts: the longest finger
/// path in screen widths, clamped to [0.05, 1]. The tutorial stops collecting around its virtual
/// press, so the virtual finger never counts.
/// </summary>
public sealed class LevelProgressManager : IInitializable, IDisposable
{
    private const float MIN_IMPACT = 0.05f;
    private const float MAX_IMPACT = 1f;

    private readonly ISquishesService _squishesService;
    private readonly SquishConfig _squishConfig;
    private readonly LevelInput _levelInput;
    private readonly IScreen _screen;
    private readonly Dictionary<int, float> _pointersDeltasMap = [];
    /// <summary>
    /// Kept apart from the map's size, because a lifted finger's path stays in the map until the
    /// gesture ends.
    /// </summary>
    private int _pointersCount;

    public LevelProgressManager(ISquishesService squishesService, SquishConfig squishConfig, LevelInput levelInput, IScreen screen)
    {
        _squishesService = squishesService;
        _squishConfig = squishConfig;
        _levelInput = levelInput;
        _screen = screen;
    }

    public void Initialize() => StartCollecting();

    public void Dispose() => StopCollecting();

    public void StartCollecting()
    {
        _levelInput.AddOnSquishingStartListener(HandleSquishingStart);
        _levelInput.AddOnSquishingListener(HandleSquishing);
        _levelInput.AddOnSquishingEndListener(HandleSquishingEnd);
    }

    public void StopCollecting()
    {
        _levelInput.RemoveOnSquishingStartListener(HandleSquishingStart);
        _levelInput.RemoveOnSquishingListener(HandleSquishing);
        _levelInput.RemoveOnSquishingEndListener(HandleSquishingEnd);
    }

    private void HandleSquishingStart(InputPointer pointer)
    {
        _pointersCount++;
        _pointersDeltasMap[pointer.Id] = 0f;
    }

    private void HandleSquishing(InputPointer pointer)
    {
        if (_pointersDeltasMap.TryGetValue(pointer.Id, out var travelled))
            _pointersDeltasMap[pointer.Id] = travelled + pointer.Delta.Length();
    }

    private void HandleSquishingEnd(InputPointer pointer)
    {
        // A finger whose press was not seen, such as one already down when collecting began, must
        // not lower the count.
        if (!_pointersDeltasMap.ContainsKey(pointer.Id))
            return;
        _pointersCount--;
        if (_pointersCount != 0)
            return;
        var longest = 0f;
        foreach (var travelled in _pointersDeltasMap.Values)
            longest = MathF.Max(longest, travelled);
        // On a screen 1080 wide, a 270 pixel path gives 0.25, while a 20 pixel one gives about
        // 0.019 and is raised to 0.05. The inner Max avoids dividing by a zero width.
        var impact = Math.Clamp(longest / MathF.Max(1f, _screen.Width), MIN_IMPACT, MAX_IMPACT);
        _squishesService.AddSquishProgress(_squishConfig, impact);
        _pointersDeltasMap.Clear();
    }
}
