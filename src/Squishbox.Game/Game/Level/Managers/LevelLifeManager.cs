using System.Numerics;
using Game.Level.Signals;
using Services.Input.Data;
using Squishbox.Engine.DI;
using Squishbox.Engine.Runtime;

namespace Game.Level.Managers;

/// <summary>
/// Makes the toy look alive: once it has grown in, it breathes, swelling a little upwards and
/// narrowing in turn; every touch pokes it, squashing it briefly. Both only scale the toy's
/// transform around its centre, so the springs, pins and progress are left alone. Breathing
/// fades out while a finger holds the toy and back in when it lets go.
/// </summary>
public sealed class LevelLifeManager : IInitializable, IDisposable, ITickable
{
    public const float BREATH_PERIOD = 3.2f;
    public const float BREATH_AMPLITUDE = 0.018f;
    public const float POKE_DURATION = 0.3f;
    public const float POKE_SQUASH = 0.08f;
    private const float BREATH_FADE_RATE = 4f;

    private readonly Level _level;
    private readonly LevelInput _levelInput;
    private readonly SignalBus _signalBus;
    private readonly IGameTime _time;
    private bool _alive;
    private int _fingers;
    private float _breath;
    private double _startedAt;
    private double _pokedAt = double.NegativeInfinity;
    private double _lastTick;

    public LevelLifeManager(Level level, LevelInput levelInput, SignalBus signalBus, IGameTime time)
    {
        _level = level;
        _levelInput = levelInput;
        _signalBus = signalBus;
        _time = time;
    }

    public void Initialize()
    {
        _signalBus.Subscribe<LevelReadySignal>(HandleLevelReady);
        _levelInput.AddOnSquishingStartListener(HandleSquishingStart);
        _levelInput.AddOnSquishingEndListener(HandleSquishingEnd);
    }

    public void Dispose()
    {
        _alive = false;
        _signalBus.Unsubscribe<LevelReadySignal>(HandleLevelReady);
        _levelInput.RemoveOnSquishingStartListener(HandleSquishingStart);
        _levelInput.RemoveOnSquishingEndListener(HandleSquishingEnd);
    }

    public void Tick()
    {
        if (!_alive)
            return;
        var now = _time.Time;
        var dt = (float)(now - _lastTick);
        _lastTick = now;
        var target = _fingers > 0 ? 0f : 1f;
        _breath += (target - _breath) * MathF.Min(1f, BREATH_FADE_RATE * dt);
        _level.Squish.Transform.LocalScale = Scale(now - _startedAt, now - _pokedAt, _breath);
    }

    /// <summary>The toy's scale <paramref name="sinceStart"/> seconds into its life and <paramref name="sincePoke"/> after the last touch, breathing at <paramref name="breath"/> of full strength.</summary>
    public static Vector3 Scale(double sinceStart, double sincePoke, float breath)
    {
        var swell = breath * BREATH_AMPLITUDE * MathF.Sin(2f * MathF.PI * (float)(sinceStart / BREATH_PERIOD));
        var squash = sincePoke is >= 0 and < POKE_DURATION ? POKE_SQUASH * MathF.Sin(MathF.PI * (float)(sincePoke / POKE_DURATION)) : 0f;
        // Roughly volume-keeping: what grows upwards is taken from the width and depth.
        var up = (1f + swell) * (1f - squash);
        var across = (1f - 0.5f * swell) * (1f + 0.5f * squash);
        return new Vector3(across, up, across);
    }

    private void HandleLevelReady()
    {
        _alive = true;
        _breath = 1f;
        _startedAt = _lastTick = _time.Time;
    }

    private void HandleSquishingStart(InputPointer pointer)
    {
        _fingers++;
        _pokedAt = _time.Time;
    }

    private void HandleSquishingEnd(InputPointer pointer) => _fingers = Math.Max(0, _fingers - 1);
}
