namespace Configs.Ads;

/// <summary>
/// The mediation network's SDK key and the unit ids per platform, from packaged configuration;
/// this build reads <see cref="AndroidUnitsIds"/>.
/// </summary>
public sealed class AdsConfig
{
    private readonly string _maxSdkKey;
    private readonly AdsUnitsIds _androidUnitsIds;
    private readonly AdsUnitsIds _iOSUnitsIds;

    public AdsConfig(string maxSdkKey, AdsUnitsIds androidUnitsIds, AdsUnitsIds iOSUnitsIds)
    {
        ArgumentNullException.ThrowIfNull(maxSdkKey);
        ArgumentNullException.ThrowIfNull(androidUnitsIds);
        ArgumentNullException.ThrowIfNull(iOSUnitsIds);
        _maxSdkKey = maxSdkKey;
        _androidUnitsIds = androidUnitsIds;
        _iOSUnitsIds = iOSUnitsIds;
    }

    public string MAXSdkKey => _maxSdkKey;

    public AdsUnitsIds AndroidUnitsIds => _androidUnitsIds;

    public AdsUnitsIds IOSUnitsIds => _iOSUnitsIds;

    // The key is a credential of the deployment: never in a log line.
    public override string ToString() =>
        $"AdsConfig {{ MAXSdkKey = {(_maxSdkKey.Length == 0 ? "(empty)" : "(set)")}, AndroidUnitsIds = {_androidUnitsIds}, IOSUnitsIds = {_iOSUnitsIds} }}";
}
