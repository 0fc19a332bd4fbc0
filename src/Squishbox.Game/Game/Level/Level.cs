using System.Numerics;
using Configs.Squishes;
using Game.Core;
using Game.Level.Signals;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Tweens;

namespace Game.Level;

/// <summary>
/// The level of one toy: when its scope starts it loads the toy, grows it into view and then
/// fires <see cref="LevelReadySignal"/>, which level input and the tutorial wait for.
/// </summary>
public sealed class Level : IInitializable
{
    private const float START_SCALE = 0.3f;
    private const float MIN_GROW_DURATION = 0.4f;
    private const float MAX_GROW_DURATION = 0.6f;

    private readonly LevelLoader _loader;
    private readonly SignalBus _signalBus;
    private readonly TweenRunner _tweens;
    private readonly ILog _log;
    private SquishesCategory _category;
    private SquishConfig _config;
    private ElasticBody? _squish;

    public Level(LevelLoader loader, SignalBus signalBus, TweenRunner tweens, ILog log, SquishesCategory category, SquishConfig config)
    {
        _loader = loader;
        _signalBus = signalBus;
        _tweens = tweens;
        _log = log;
        _category = category;
        _config = config;
    }

    /// <summary>The toy's body; only valid once it is loaded.</summary>
    public ElasticBody Squish => _squish ?? throw new InvalidOperationException("The level has no toy yet");

    public SquishesCategory Category => _category;

    public SquishConfig Config => _config;

    public void Initialize() => SetData(_category, _config).Forget(_log);

    public async Task SetData(SquishesCategory category, SquishConfig config)
    {
        ArgumentNullException.ThrowIfNull(category);
        _category = category;
        _config = config;
        _squish = await _loader.Load(config);
        await AnimateAppearance();
        _signalBus.Fire(new LevelReadySignal());
    }

    /// <summary>Grows the toy from 0.3 to full size, each axis on its own bounce of 0.4 to 0.6 s.</summary>
    public Task AnimateAppearance()
    {
        var tweens = _tweens;
        var transform = Squish.Transform;
        transform.LocalScale = new Vector3(START_SCALE);
        var x = tweens.To(() => transform.LocalScale.X, v => transform.LocalScale = transform.LocalScale with { X = v }, 1f, GrowDuration())
            .SetEase(Ease.OutBounce).SetTarget(transform);
        var y = tweens.To(() => transform.LocalScale.Y, v => transform.LocalScale = transform.LocalScale with { Y = v }, 1f, GrowDuration())
            .SetEase(Ease.OutBounce).SetTarget(transform);
        var z = tweens.To(() => transform.LocalScale.Z, v => transform.LocalScale = transform.LocalScale with { Z = v }, 1f, GrowDuration())
            .SetEase(Ease.OutBounce).SetTarget(transform);
        return Task.WhenAll(x.Completion, y.Completion, z.Completion);
    }

    private static float GrowDuration() => MIN_GROW_DURATION + (MAX_GROW_DURATION - MIN_GROW_DURATION) * Random.Shared.NextSingle();
}
