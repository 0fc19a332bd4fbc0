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
        Assert.Equal(id, new DesktopDeviceBridge(store).DeviceIdentifier);
        Assert.NotEqual(id, new DesktopDeviceBridge(new MemoryPreferenceStore()).DeviceIdentifier);
        Assert.Equal(("en", "US"), (bridge.LocaleLanguage, bridge.LocaleCountry));
        Assert.Equal("", new DesktopDeviceBridge(store, CultureInfo.InvariantCulture).LocaleCountry);
        Assert.False(string.IsNullOrEmpty(bridge.Manufacturer));
        Assert.False(string.IsNullOrEmpty(bridge.OsRelease));
        Assert.Throws<NotSupportedException>(bridge.GetAdvertisingId);
    }
}
