/*
 * Supplies three device identifiers to DeviceProps, which calls CollectProps at start-up and reads
 * the properties afterwards. Idfv and Idfm return what that pass left in their fields and are null
 * before it, while reading Idfa can trigger another collection. The IDFV comes straight from the
 * bridge; the other two are looked up in the store first.
 */
using OrvaneSdk.Core.Utils;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;

namespace OrvaneSdk.Core.DeviceProperties.Providers;

/// <summary>
/// The advertising identifier (asked again while it is empty), the device identifier and the
/// SDK's own installation identifier, drawn once and kept in the store.
/// </summary>
public sealed class DeviceIdsPropsProvider
{
    private const string kStoragePrefix = "DP_IDS/";
    private const string kIdfm = "IDFM";
    private const string kIdfa = "IDFA";

    private string? _idfa;
    private string? _idfv;
    private string? _idfm;
    private readonly Storage _storage;
    private readonly IDeviceBridge _bridge;
    private readonly Random _random;
    private readonly ILog _log;

    public DeviceIdsPropsProvider(Storage storage, IDeviceBridge bridge, Random random, ILog log)
    {
        _storage = storage;
        _bridge = bridge;
        _random = random;
        _log = log;
    }

    /// <summary>The advertising identifier; while it is empty every read asks the platform again.</summary>
    public string? Idfa
    {
        get
        {
            if (string.IsNullOrEmpty(_idfa))
                CollectIdfa();
            return _idfa;
        }
    }

    public string? Idfv => _idfv;

    public string? Idfm => _idfm;

    public void CollectProps()
    {
        CollectIdfv();
        CollectIdfm();
        CollectIdfa();
    }

    public void CollectIdfa()
    {
        // A stored value wins; the platform is asked only when the store yields an empty text.
        _idfa = _storage.GetString(GetStorageKey(kIdfa));
        if (_idfa.Length > 0)
            return;
        try
        {
            _idfa = _bridge.GetAdvertisingId();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A failed platform call ends as an empty value, so start-up goes on and the next read
            // of Idfa tries again.
            _log.Info(ex.Message);
            _idfa = "";
        }
    }

    private void CollectIdfv() => _idfv = _bridge.DeviceIdentifier;

    private void CollectIdfm()
    {
        _idfm = _storage.GetString(GetStorageKey(kIdfm));
        if (_idfm.Length > 0)
            return;
        var bytes = new byte[16];
        _random.NextBytes(bytes);
        // Sixteen random bytes become 36 characters of hyphenated hex; saving them lets later
        // starts return early above with the same identifier.
        _idfm = new Guid(bytes).ToString("D");
        _storage.SetString(GetStorageKey(kIdfm), _idfm);
    }

    private static string GetStorageKey(string key) => kStoragePrefix + key;
}
