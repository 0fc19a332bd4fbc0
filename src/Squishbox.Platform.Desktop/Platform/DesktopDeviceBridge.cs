using System.Globalization;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;

namespace Squishbox.Platform.Desktop.Platform;

/// <summary>
/// The device bridge of a desktop, honest about being one: the real OS name and the OS's own
/// version, the machine's maker, the locale of the given culture (the invariant culture of a
/// C/POSIX locale reads as English with no country), a device identifier drawn once and kept in
/// the preference store, and no advertising identifier (desktops have none, so asking for it
/// fails as it does on a phone without an advertising client).
/// </summary>
public sealed class DesktopDeviceBridge : IDeviceBridge
{
    private const string kDeviceIdentifier = "PLATFORM/DEVICE_IDENTIFIER";
    private const string LINUX_VENDOR_FILE = "/sys/class/dmi/id/sys_vendor";
    private const string INVARIANT_LANGUAGE = "en";
    private static readonly string[] OS_RELEASE_FILES = ["/etc/os-release", "/usr/lib/os-release"];

    private readonly IPreferenceStore _store;
    private readonly CultureInfo _culture;
    private string? _deviceIdentifier;

    public DesktopDeviceBridge(IPreferenceStore store, CultureInfo? culture = null)
    {
        _store = store;
        _culture = culture ?? CultureInfo.CurrentCulture;
        Manufacturer = ReadManufacturer();
        OsRelease = ReadOsRelease();
    }

    public string Manufacturer { get; }

    public string OsName { get; } = CurrentOsName();

    public string OsRelease { get; }

    // The invariant culture's own code "iv" is no language a service knows.
    public string LocaleLanguage => _culture.Name.Length == 0 ? INVARIANT_LANGUAGE : _culture.TwoLetterISOLanguageName;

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

    /// <summary>
    /// The version an os-release text names: VERSION_ID, else BUILD_ID (rolling distributions
    /// have only that), unquoted; none when it names neither.
    /// </summary>
    public static string? VersionFromOsRelease(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? build = null;
        foreach (var line in text.Split('\n'))
        {
            var equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0)
                continue;
            var name = line[..equals].Trim();
            var value = line[(equals + 1)..].Trim().Trim('"', '\'');
            if (value.Length == 0)
                continue;
            if (name == "VERSION_ID")
                return value;
            if (name == "BUILD_ID")
                build = value;
        }

        return build;
    }

    private static string CurrentOsName()
    {
        if (OperatingSystem.IsLinux())
            return "linux";
        if (OperatingSystem.IsWindows())
            return "windows";
        if (OperatingSystem.IsMacOS())
            return "macos";
        return OperatingSystem.IsFreeBSD() ? "freebsd" : "unknown";
    }

    // Windows and macOS report their own version; on Linux that is the kernel's, so the
    // distribution's os-release says it instead.
    private static string ReadOsRelease()
    {
        if (!OperatingSystem.IsLinux())
            return Environment.OSVersion.Version.ToString();
        foreach (var file in OS_RELEASE_FILES)
        {
            try
            {
                if (File.Exists(file))
                    return VersionFromOsRelease(File.ReadAllText(file)) ?? "";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The next file, or none.
            }
        }

        return "";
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
