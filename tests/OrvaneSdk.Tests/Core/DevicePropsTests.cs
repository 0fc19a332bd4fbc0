/*
 * Checks the device properties that the SDK runtime gathers at start-up: device type, operating
 * system, identifiers and geolocation. Tests start an SdkHarness, usually through Started, with a
 * chosen store, options, screen or device, and read the results from DeviceProps. Geolocation is
 * answered by a loopback server, which a test reaches by passing its URL in the options and whose
 * reply it can replace before start-up. xUnit creates a new instance for each test, so no test
 * sees another's server or requests.
 */
using OrvaneSdk.Core;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Net;
using Squishbox.Testing.Platform;

namespace OrvaneSdk.Tests.Core;

public sealed class DevicePropsTests : IDisposable
{
    /// <summary>
    /// The default reply; a test that needs another calls Respond before starting the SDK.
    /// </summary>
    private readonly LoopbackHttpServer _geo = new(_ => new Reply(200, """{"countryCode":"DE","city":"Berlin"}"""));

    public void Dispose() => _geo.Dispose();

    /// <summary>
    /// Start-up has already run when this returns, so whatever it reads must be passed in or
    /// prepared beforehand. The caller disposes the harness.
    /// </summary>
    private static SdkHarness Started(IPreferenceStore? store = null, OrvaneOptions? options = null, FakeScreen? screen = null)
    {
        var sdk = new SdkHarness(store, options, screen);
        sdk.Start();
        return sdk;
    }

    /// <summary>
    /// 800 x 600 has a diagonal of 1000 pixels: 6.502 inches at 153.8 dpi is a tablet, 6.498 at
    /// 153.9 a phone, so the limit lies at about 6.5. Size alone does not decide: 800 x 1280 at 160
    /// dpi is 9.4 inches yet a phone, and so is the 20-inch 1600 x 1200. A dpi of 0 must give a
    /// phone.
    /// </summary>
    [Theory]
    [InlineData(800, 480, 240f, "phone")]
    [InlineData(800, 1280, 160f, "phone")]
    [InlineData(800, 600, 100f, "tablet")]
    [InlineData(600, 800, 100f, "tablet")]
    [InlineData(1600, 1200, 100f, "phone")]
    [InlineData(800, 600, 153.8f, "tablet")]
    [InlineData(800, 600, 153.9f, "phone")]
    [InlineData(800, 600, 0f, "phone")]
    public void The_device_type_comes_from_the_screen(int width, int height, float dpi, string expected)
    {
        using var sdk = Started(screen: new FakeScreen(width, height, dpi));
        Assert.Equal(expected, sdk.Runtime.DeviceProps.GetDeviceType());
    }

    [Fact]
    public void Start_up_collects_every_property_in_the_fixed_order()
    {
        using var sdk = Started(options: new OrvaneOptions { GeolocationUrl = _geo.BaseUrl + "/json" });
        var props = sdk.Runtime.DeviceProps.GetPropsDictionary();

        // Compares sequences, so a property that moves fails the test just as a missing one does.
        Assert.Equal(
            ["app_version", "device_type", "device_vendor", "os", "os_version", "idfa", "idfv", "idfm", "afid",
                "device_country", "device_locale", "geo_city", "geo_country"],
            props.Keys);
        // Lines up with the keys above by position; the two blanks are idfa and afid. The idfm is
        // generated, so it is compared with its getter and its form is checked below.
        Assert.Equal(
            ["1.4.0", "phone", "acme", "android", "13", "", "device-1", sdk.Runtime.DeviceProps.GetIDFM(), "", "US", "en", "Berlin", "DE"],
            props.Values);
        // Start-up must ask the service exactly once.
        Assert.Equal("/json", Assert.Single(_geo.Requests).Path);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", sdk.Runtime.DeviceProps.GetIDFM());
    }

    [Fact]
    public void A_desktop_sends_its_own_os_name_and_version()
    {
        // Built directly because Started takes no device.
        using var sdk = new SdkHarness(device: new FakeDeviceBridge { OsName = "linux", OsRelease = "12" });
        sdk.Start();

        Assert.Equal(("linux", "12"), (sdk.Runtime.DeviceProps.GetOS(), sdk.Runtime.DeviceProps.GetOSVersion()));
    }

    [Fact]
    public void The_installation_identifier_is_kept_across_restarts_and_new_after_clearing()
    {
        var store = new MemoryPreferenceStore();
        string? first;
        // The first harness is disposed before the store is read, so the identifier must have
        // reached the store by then, as for a real restart.
        using (var sdk = Started(store))
            first = sdk.Runtime.DeviceProps.GetIDFM();
        Assert.Equal(first, store.GetString("@ORVANE_SDK/DP_IDS/IDFM"));

        using (var again = Started(store))
            Assert.Equal(first, again.Runtime.DeviceProps.GetIDFM());

        // With the key gone, the next start must create a new identifier and also store it.
        store.DeleteKey("@ORVANE_SDK/DP_IDS/IDFM");
        using var cleared = Started(store);
        Assert.NotEqual(first, cleared.Runtime.DeviceProps.GetIDFM());
        Assert.Equal(cleared.Runtime.DeviceProps.GetIDFM(), store.GetString("@ORVANE_SDK/DP_IDS/IDFM"));
    }

    [Fact]
    public void Offline_geolocation_leaves_city_and_country_none_and_start_up_completes()
    {
        using var sdk = Started();

        Assert.True(sdk.Runtime.IsInitialized);
        // Missing geolocation reads as null, unlike the missing identifiers, which read as an
        // empty string.
        Assert.Null(sdk.Runtime.DeviceProps.GetCity());
        Assert.Null(sdk.Runtime.DeviceProps.GetCountry());
        Assert.Contains("The geolocation host is not set; working offline", sdk.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_geolocation_answer_without_a_city_sets_only_the_country()
    {
        // Has to precede Started, since the request is made during start-up.
        _geo.Respond(_ => new Reply(200, """{"countryCode":"FR","city":null}"""));
        using var sdk = Started(options: new OrvaneOptions { GeolocationUrl = _geo.BaseUrl + "/json" });

        Assert.Null(sdk.Runtime.DeviceProps.GetCity());
        Assert.Equal("FR", sdk.Runtime.DeviceProps.GetCountry());
    }

    /// <summary>
    /// The bodies are a repeated property, a string cut off before its end, and a lone surrogate
    /// escape, which has valid JSON syntax but is no valid text. The last two hold a readable
    /// country that must still be dropped: an answer counts whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("""{"countryCode":"DE","countryCode":"FR","city":"Berlin"}""", "Duplicate property 'countryCode'")]
    [InlineData("""{"countryCode":"DE","city":"Berlin""", "end of data")]
    [InlineData("""{"countryCode":"DE","city":"\ud800"}""", "unreadable")]
    public void An_unreadable_geolocation_answer_leaves_city_and_country_none_and_start_up_completes(string body, string logged)
    {
        _geo.Respond(_ => new Reply(200, body));
        using var sdk = Started(options: new OrvaneOptions { GeolocationUrl = _geo.BaseUrl + "/json" });

        Assert.True(sdk.Runtime.IsInitialized);
        Assert.Null(sdk.Runtime.DeviceProps.GetCity());
        Assert.Null(sdk.Runtime.DeviceProps.GetCountry());
        // The failure is logged as information, not as an error, and only part of the message is
        // matched.
        Assert.Contains(sdk.Log.Messages(LogLevel.Info), m => m.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_slow_geolocation_service_holds_start_up_only_for_the_start_up_wait_and_its_late_answer_is_still_used()
    {
        using var gate = new ManualResetEventSlim();
        _geo.Respond(_ =>
        {
            // Holds the reply until the test opens the gate; the limit keeps the server from
            // waiting forever if an assertion fails first.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new Reply(200, """{"countryCode":"DE","city":"Berlin"}""");
        });
        // Start-up is driven by hand here, because the test must look at it while it is still
        // pending.
        using var sdk = new SdkHarness(options: new OrvaneOptions { GeolocationUrl = _geo.BaseUrl + "/json" });
        var init = sdk.OnMain(() => sdk.Runtime.Initialize(SdkHarness.TOKEN));

        // Still waiting after 0.9 s and finished after 1.1 s, which places the start-up wait
        // between the two.
        sdk.Headless.StepFor(0.9, 0.05);
        Assert.False(init.IsCompleted);
        sdk.Headless.StepFor(0.2, 0.05);
        Assert.True(init.IsCompletedSuccessfully);
        Assert.True(sdk.Runtime.IsInitialized);
        // Start-up has finished without the answer, so the country is still unset.
        Assert.Null(sdk.Runtime.DeviceProps.GetCountry());

        gate.Set();
        sdk.StepFor(0.2);
        Assert.Equal("DE", sdk.Runtime.DeviceProps.GetCountry());
        Assert.Equal("Berlin", sdk.Runtime.DeviceProps.GetCity());
    }

    [Fact]
    public void The_appsflyer_identifier_is_asked_on_every_read_and_is_empty_when_missing()
    {
        using var sdk = Started();
        var props = sdk.Runtime.DeviceProps;
        Assert.Equal("", props.GetAFID());

        // The getter captures the variable, not its value, so the assignment below shows up on the
        // next read only if nothing was cached.
        string? id = null;
        sdk.Runtime.SetAppsFlyerIdGetter(() => id);
        Assert.Equal("", props.GetAFID());
        id = "af-42";
        Assert.Equal("af-42", props.GetAFID());

        // A getter that throws must give an empty string, not the af-42 read before.
        sdk.Runtime.SetAppsFlyerIdGetter(() => throw new InvalidOperationException("not ready"));
        Assert.Equal("", props.GetAFID());
    }

    [Fact]
    public void A_missing_advertising_identifier_is_asked_again_on_every_read()
    {
        using var sdk = Started();
        // Start-up may already have looked the identifier up, so the counts below are relative to
        // this.
        var lookups = sdk.Device.AdvertisingIdLookups;

        Assert.Equal("", sdk.Runtime.DeviceProps.GetIDFA());
        Assert.Equal("", sdk.Runtime.DeviceProps.GetIDFA());

        Assert.Equal(lookups + 2, sdk.Device.AdvertisingIdLookups);
        // The total equals the number of lookups, so each failed one is logged once, those of
        // start-up included.
        Assert.Equal(lookups + 2, sdk.Log.Messages(LogLevel.Info).Count(m => m == "No advertising identifier client"));

        sdk.Device.AdvertisingId = "ad-1";
        Assert.Equal("ad-1", sdk.Runtime.DeviceProps.GetIDFA());
        Assert.Equal("ad-1", sdk.Runtime.DeviceProps.GetIDFA());
        // Two more reads but only one more lookup: once found, the identifier is kept.
        Assert.Equal(lookups + 3, sdk.Device.AdvertisingIdLookups);
    }

    [Fact]
    public void A_stored_advertising_identifier_wins_over_the_platform()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("@ORVANE_SDK/DP_IDS/IDFA", "stored-ad");
        using var sdk = Started(store);

        Assert.Equal("stored-ad", sdk.Runtime.DeviceProps.GetIDFA());
        // Zero also covers start-up, so a stored identifier spares the platform call altogether.
        Assert.Equal(0, sdk.Device.AdvertisingIdLookups);
    }
}
