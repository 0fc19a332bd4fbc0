using Squishbox.Engine.Platform;

namespace Squishbox.Testing.Platform;

/// <summary>A device with fixed answers; counts advertising-identifier lookups.</summary>
public sealed class FakeDeviceBridge : IDeviceBridge
{
    private string _localeLanguage = "EN";

    public string Manufacturer { get; set; } = "acme";

    public string OsName { get; set; } = "android";

    public string OsRelease { get; set; } = "13";

    public string LocaleLanguage
    {
        get => LocaleFailure is null ? _localeLanguage : throw LocaleFailure;
        set => _localeLanguage = value;
    }

    /// <summary>When set, reading the locale fails with it, as a broken bridge would.</summary>
    public Exception? LocaleFailure { get; set; }

    public string LocaleCountry { get; set; } = "US";

    public string DeviceIdentifier { get; set; } = "device-1";

    public string? AdvertisingId { get; set; }

    public int AdvertisingIdLookups { get; private set; }

    public string GetAdvertisingId()
    {
        AdvertisingIdLookups++;
        return AdvertisingId ?? throw new InvalidOperationException("No advertising identifier client");
    }
}
