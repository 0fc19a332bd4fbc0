using Services.Input.Data;
using Services.Vibration;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Runtime;

namespace Game.Level.Managers;

/// <summary>
/// A soft haptic tick while fingers drag, at most one per <see cref="ThrottleMs"/> of game time,
/// and a heavy one on every release. The throttle is a deadline checked once per frame.
/// </summary>
public sealed class LevelVibroManager : IInitializable, IDisposable, ITickable
{
    public const int ThrottleMs = 50;

    private readonly IVibrationService _vibrationService;
    private readonly LevelInput _levelInput;
    private readonly IGameTime _time;
    private bool _isThrottle;
    private double _throttleEndsAt;

    public LevelVibroManager(IVibrationService vibrationService, LevelInput levelInput, IGameTime time)
    {
        _vibrationService = vibrationService;
        _levelInput = levelInput;
        _time = time;
    }

    public void Initialize()
    {
        _levelInput.AddOnSquishingListener(HandleSquishing);
        _levelInput.AddOnSquishingEndListener(HandleSquishingEnd);
    }

    public void Dispose()
    {
        _levelInput.RemoveOnSquishingListener(HandleSquishing);
        _levelInput.RemoveOnSquishingEndListener(HandleSquishingEnd);
    }

    public void Tick()
    {
        if (_isThrottle && _time.Time >= _throttleEndsAt)
            _isThrottle = false;
    }

    private void HandleSquishing(InputPointer pointer)
    {
        if (_isThrottle)
            return;
        _vibrationService.Vibrate(HapticType.SoftImpact);
        _isThrottle = true;
        _throttleEndsAt = _time.Time + ThrottleMs / 1000.0;
    }

    private void HandleSquishingEnd(InputPointer pointer) => _vibrationService.Vibrate(HapticType.HeavyImpact);
}
