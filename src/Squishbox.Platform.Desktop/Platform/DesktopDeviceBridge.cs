using System.Globalization;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;

namespace Squishbox.Platform.Desktop.Platform;

/// <summary>
/// The device bridge of a desktop: maker and OS release of the machine, the locale of the
/// given culture, a device identifier drawn once and kept in the preference store, and no
/// advertising identifier (desktops have none, so asking for it fails as it does on a phone
/// without an advertising client).
/// </summary>
public sealed class DesktopDeviceBridge : IDeviceBridge
{
    private const string kDeviceIdentifier = "PLATFORM/DEVICE_IDENTIFIER";
    private const string LINUX_VENDOR_FILE = "/sys/class/dmi/id/sys_vendor";

    private readonly IPreferenceStore _store;
    private readonly CultureInfo _culture;
    private string? _deviceIdentifier;

    public DesktopDeviceBridge(IPreferenceStore store, CultureInfo? culture = null)
    {
        _store = store;
        _culture = culture ?? CultureInfo.CurrentCulture;
        Manufacturer = ReadManufacturer();
    }

    public string Manufacturer { get; }

    public string OsRelease => Environment.OSVersion.Version.ToString();

    public string LocaleLanguage => _culture.TwoLetterISOLanguageName;

    public string LocaleCountry
    {
        get
        {
            if (_culture.IsNeutralCulture || _culture.Name.Length == 0)
                return "";
            try
            {
                return new RegionInfo(_culture.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return "";
            }
        }
    }

    public string DeviceIdentifier => _deviceIdentifier ??= LoadOrCreateIdentifier();

    public string GetAdvertisingId() =>
        throw new NotSupportedException("No advertising identifier on a desktop");

    private string LoadOrCreateIdentifier()
    {
        var stored = _store.GetString(kDeviceIdentifier);
        if (stored.Length > 0)
            return stored;
        var created = Guid.NewGuid().ToString("N");
        _store.SetString(kDeviceIdentifier, created);
        return created;
    }

    private static string ReadManufacturer()
    {
        if (OperatingSystem.IsMacOS())
            return "Apple";
        if (!OperatingSystem.IsLinux())
            return "unknown";
        try
        {
            var vendor = File.ReadAllText(LINUX_VENDOR_FILE).Trim();
            return vendor.Length > 0 ? vendor : "unknown";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
