namespace Services.Bootstrap.Signals;

/// <summary>Fired once, when the start-up sequence has finished.</summary>
public sealed record AppBootstrappedSignal;
