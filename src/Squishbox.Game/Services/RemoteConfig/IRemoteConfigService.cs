using OrvaneSdk.Pivotra.Parameters;

namespace Services.RemoteConfig;

/// <summary>Remotely tunable values with the game's defaults behind them.</summary>
public interface IRemoteConfigService
{
    /// <summary>Never fails: afterwards remote values or the game's defaults are in force.</summary>
    Task Bootstrap();

    /// <summary>
    /// The value for <paramref name="key"/>; a key defined neither remotely nor by the defaults
    /// reads as false, 0 and the empty text. List values are JSON text through
    /// <see cref="ParameterVariant.StringValue"/>. Fails with "You have to bootstrap RemoteConfig
    /// first" before <see cref="Bootstrap"/> has ended.
    /// </summary>
    ParameterVariant GetValue(string key);
}
