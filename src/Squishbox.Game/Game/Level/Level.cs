using Game.Core;
using Game.Level.Signals;
using Squishbox.Engine.DI;

namespace Game.Level;

/// <summary>
/// The level of one toy: it holds the toy's body and announces when the toy is ready to play.
/// Until the level loads its toy itself, whoever creates the toy hands it over with <see cref="SetSquish"/>.
/// </summary>
public sealed class Level
{
    private readonly SignalBus _signalBus;
    private ElasticBody? _squish;

    public Level(SignalBus signalBus) => _signalBus = signalBus;

    /// <summary>The toy's body; only valid once the level is ready.</summary>
    public ElasticBody Squish => _squish ?? throw new InvalidOperationException("The level has no toy yet");

    /// <summary>Keeps <paramref name="squish"/> as the level's toy and fires <see cref="LevelReadySignal"/>.</summary>
    public void SetSquish(ElasticBody squish)
    {
        ArgumentNullException.ThrowIfNull(squish);
        _squish = squish;
        _signalBus.Fire(new LevelReadySignal());
    }
}
