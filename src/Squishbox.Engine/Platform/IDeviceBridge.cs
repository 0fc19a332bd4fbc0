namespace Squishbox.Engine.Platform;

/// <summary>
/// What the phone's runtime reports about the device: build fields, the configured locale, a
/// device identifier and the advertising-identifier client. On a desktop a stand-in answers
/// from the real machine where that is cheap.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>The device's maker, as the build reports it.</summary>
    string Manufacturer { get; }

    /// <summary>The operating system's name in lower case: "android" on a phone, "linux", "windows" or "macos" on a desktop.</summary>
    string OsName { get; }

    /// <summary>The operating system's own release (not its kernel's), as the build reports it.</summary>
    string OsRelease { get; }

    /// <summary>Language of the configured locale, as reported (not re-cased).</summary>
    string LocaleLanguage { get; }

    /// <summary>Country of the configured locale, as reported; empty when the locale names none.</summary>
    string LocaleCountry { get; }

    /// <summary>An identifier of this device that stays the same across runs.</summary>
    string DeviceIdentifier { get; }

    /// <summary>The advertising identifier; throws when the device has none or the client is missing.</summary>
    string GetAdvertisingId();
}
