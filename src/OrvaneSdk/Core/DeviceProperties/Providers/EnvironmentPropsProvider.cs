/*
 * Copies the app version and the bridge's device facts into fields when CollectProps runs, and
 * derives the device type from the screen. The properties are null until then and keep their
 * values, even if the screen changes, unless CollectProps runs again. DeviceProps makes that call
 * as the first step of its Initialize.
 */
using Squishbox.Engine.Platform;
using Squishbox.Engine.Screen;

namespace OrvaneSdk.Core.DeviceProperties.Providers;

/// <summary>App version, device type and vendor, OS and OS version; collected once.</summary>
public sealed class EnvironmentPropsProvider
{
    public const string PHONE = "phone";
    public const string TABLET = "tablet";

    // Only screens whose long side is exactly this many pixels are measured by their diagonal.
    private const int MEASURED_LONG_SIDE = 800;
    private const float TABLET_MIN_INCHES = 6.5f;

    private string? _appVersion;
    private string? _deviceType;
    private string? _deviceVendor;
    private string? _os;
    private string? _osVersion;
    private readonly string _reportedAppVersion;
    private readonly IScreen _screen;
    private readonly IDeviceBridge _bridge;

    public EnvironmentPropsProvider(string appVersion, IScreen screen, IDeviceBridge bridge)
    {
        _reportedAppVersion = appVersion;
        _screen = screen;
        _bridge = bridge;
    }

    public string? AppVersion => _appVersion;

    public string? DeviceType => _deviceType;

    public string? DeviceVendor => _deviceVendor;

    public string? OS => _os;

    public string? OSVersion => _osVersion;

    public void CollectProps()
    {
        _appVersion = _reportedAppVersion;
        CollectDeviceType();
        CollectDeviceVendor();
        CollectOS();
        CollectOSVersion();
    }

    /// <summary>"tablet" or "phone" for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static string DeviceTypeOf(int width, int height, float dpi)
    {
        // Taking the larger side makes orientation irrelevant, and a dpi of zero or less returns
        // before the divisions below. A 1280 × 800 screen is a phone at any density.
        if (Math.Max(width, height) != MEASURED_LONG_SIDE || dpi <= 0)
            return PHONE;
        var w = width / dpi;
        var h = height / dpi;
        // 800 × 480 at 160 dpi is 5 × 3 inches, a diagonal of about 5.8, so a phone; at 120 dpi it
        // is about 7.8 inches, so a tablet.
        var diagonal = MathF.Sqrt(w * w + h * h);
        return diagonal >= TABLET_MIN_INCHES ? TABLET : PHONE;
    }

    private void CollectDeviceType() => _deviceType = DeviceTypeOf(_screen.Width, _screen.Height, _screen.Dpi);

    private void CollectDeviceVendor() => _deviceVendor = _bridge.Manufacturer;

    private void CollectOS() => _os = _bridge.OsName;

    private void CollectOSVersion() => _osVersion = _bridge.OsRelease;
}
