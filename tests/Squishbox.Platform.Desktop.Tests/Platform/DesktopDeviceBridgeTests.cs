/*
 * Pins down what the desktop bridge reports about the device: identifier, locale, operating system
 * and its version. The bridge is built over an in-memory preference store, with a culture passed
 * in where the locale is under test, so only the operating system checks depend on the machine
 * running them.
 */
using System.Globalization;
using Squishbox.Engine.Prefs;
using Squishbox.Platform.Desktop.Platform;

namespace Squishbox.Platform.Desktop.Tests.Platform;

public class DesktopDeviceBridgeTests
{
    [Fact]
    public void The_desktop_bridge_keeps_its_device_identifier_and_has_no_advertising_identifier()
    {
        var store = new MemoryPreferenceStore();
        var bridge = new DesktopDeviceBridge(store, CultureInfo.GetCultureInfo("en-US"));

        var id = bridge.DeviceIdentifier;
        // The two bridges share nothing but the store, so an equal identifier must have come from
        // there; a bridge over a new store gets a different one.
        Assert.Equal(id, new DesktopDeviceBridge(store).DeviceIdentifier);
        Assert.NotEqual(id, new DesktopDeviceBridge(new MemoryPreferenceStore()).DeviceIdentifier);
        Assert.Equal(("en", "US"), (bridge.LocaleLanguage, bridge.LocaleCountry));
        Assert.False(string.IsNullOrEmpty(bridge.Manufacturer));
        Assert.Throws<NotSupportedException>(bridge.GetAdvertisingId);
    }

    // A C/POSIX locale gives .NET the invariant culture, whose own code "iv" is no language.
    [Theory]
    [InlineData("", "en", "")]
    [InlineData("de-DE", "de", "DE")]
    [InlineData("fr", "fr", "")]
    [InlineData("pt-BR", "pt", "BR")]
    public void The_locale_is_the_cultures_language_and_country(string culture, string language, string country)
    {
        var bridge = new DesktopDeviceBridge(new MemoryPreferenceStore(), CultureInfo.GetCultureInfo(culture));

        Assert.Equal((language, country), (bridge.LocaleLanguage, bridge.LocaleCountry));
    }

    [Fact]
    public void The_os_is_the_real_one_with_its_own_version_not_the_kernels()
    {
        var bridge = new DesktopDeviceBridge(new MemoryPreferenceStore());

        Assert.Contains(bridge.OsName, new[] { "linux", "windows", "macos" });
        if (OperatingSystem.IsLinux() && File.Exists("/etc/os-release"))
        {
            // VersionFromOsRelease returns null when it finds no version, while the bridge reports
            // an empty string in that case.
            Assert.Equal(DesktopDeviceBridge.VersionFromOsRelease(File.ReadAllText("/etc/os-release")) ?? "", bridge.OsRelease);
            Assert.NotEqual(Environment.OSVersion.Version.ToString(), bridge.OsRelease);
        }
    }

    /// <summary>
    /// VERSION_ID wins over BUILD_ID even when it comes later: 20240101 followed by 40 gives 40.
    /// BUILD_ID alone is used as it stands, quotes and carriage returns are stripped, and an empty
    /// VERSION_ID gives null.
    /// </summary>
    [Theory]
    [InlineData("NAME=\"Debian GNU/Linux\"\nVERSION_ID=\"12\"\nVERSION=\"12 (bookworm)\"\n", "12")]
    [InlineData("NAME=Ubuntu\nVERSION_ID=22.04\n", "22.04")]
    [InlineData("VERSION_ID='3.19.1'\r\nID=alpine\r\n", "3.19.1")]
    [InlineData("NAME=\"Arch Linux\"\nBUILD_ID=rolling\n", "rolling")]
    [InlineData("BUILD_ID=20240101\nVERSION_ID=40\n", "40")]
    [InlineData("# comment\nNAME=Something\nVERSION_ID=\n", null)]
    [InlineData("", null)]
    public void The_version_comes_from_os_release(string text, string? version) =>
        Assert.Equal(version, DesktopDeviceBridge.VersionFromOsRelease(text));
}
