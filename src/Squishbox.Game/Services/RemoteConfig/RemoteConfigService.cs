/*
 * Serves configuration values by key, putting the activated remote document ahead of the game's
 * defaults. Bootstrap initializes, fetches and activates in that order and keeps the resulting
 * document; if a step throws, the failure is logged and startup goes on. GetValue throws until
 * Bootstrap has ended, so callers must await Bootstrap first.
 */
using Configs.RemoteConfig;
using OrvaneSdk.Pivotra;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Utils;
using Squishbox.Engine.Logging;

namespace Services.RemoteConfig;

public sealed class RemoteConfigService : IRemoteConfigService
{
    private const int CACHE_DURATION_SECONDS = 3600;

    private PivotraConfig? _pivotraConfig;
    private readonly RemoteConfigDefaults _defaults;
    private bool _isReady;
    private readonly ILog _log;

    public RemoteConfigService(RemoteConfigDefaults defaults, ILog log)
    {
        _defaults = defaults;
        _log = log;
    }

    public async Task Bootstrap()
    {
        try
        {
            Pivotra.Initialize();
            await Pivotra.FetchConfig(CACHE_DURATION_SECONDS);
            _pivotraConfig = await Pivotra.Activate();
        }
        catch (ConfigCacheEmptyException)
        {
            // Offline or a failed fetch (logged there) on a start with nothing cached: the normal first start offline.
            _log.Info("Remote configuration: no configuration document yet; the defaults are in force");
        }
        catch (Exception ex)
        {
            _log.Error($"Remote configuration falls back to defaults: {ex.GetType().Name}: {ex.Message}", ex);
        }

        // Set after the try, so a failed start opens GetValue too; with no document kept, it then
        // answers from the defaults.
        _isReady = true;
    }

    public ParameterVariant GetValue(string key)
    {
        if (!_isReady)
            throw new InvalidOperationException("You have to bootstrap RemoteConfig first");
        // The choice is made per key: a document that lacks one key leaves just that key to the
        // defaults.
        if (_pivotraConfig is not null && _pivotraConfig.HasValue(key))
            return _pivotraConfig.GetValue(key);

        try
        {
            var defaults = _defaults.GetDefaults();
            // The inner variant turns the JSON member into text and the outer one holds that text;
            // a key absent from the defaults gives a variant of null.
            return defaults.TryGetPropertyValue(key, out var member)
                ? new ParameterVariant(new ParameterVariant(member).StringValue)
                : new ParameterVariant(null);
        }
        catch (Exception ex)
        {
            _log.Error($"Remote configuration default of \"{key}\" is unreadable: {ex.Message}", ex);
            return new ParameterVariant(0);
        }
    }
}
