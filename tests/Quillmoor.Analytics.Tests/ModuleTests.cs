/*
 * Checks what each provider module passes on to its SDK, by comparing exact journal lines from the
 * recording fakes. Most tests take a started fixture with its start-up lines cleared, make one hub
 * call and compare the result. Lines come in the order amplitude, appsflyer, firebase, and events
 * carry the session stamps the hub adds.
 */
namespace Quillmoor.Analytics.Tests;

public sealed class ModuleTests
{
    /// <summary>
    /// Gives a hub in its first session, so events are stamped session_number 1 and retention_day
    /// 0. Start-up reports are cleared, leaving only what the test itself causes.
    /// </summary>
    private static AnalyticsHubFixture Started()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00").Start();
        rig.Journal.Lines.Clear();
        return rig;
    }

    /// <summary>
    /// Only the modules are initialized here, not the hub, so no session report mixes in.
    /// Amplitude's two options must come before its Init, and AppsFlyer's InitSdk before StartSdk.
    /// </summary>
    [Fact]
    public void Modules_set_up_their_sdks_in_order_before_registering()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00").InitializeModules();

        Assert.Equal(
        [
            "amplitude.SetTrackingSessionEvents True",
            "amplitude.UseAdvertisingIdForDeviceId",
            "amplitude.Init amplitude-key",
            "appsflyer.InitSdk dev-key com.example.squishbox",
            "appsflyer.StartSdk",
        ], rig.Journal.Lines);
    }

    [Fact]
    public void Every_provider_names_the_event_category_underscore_action()
    {
        var rig = Started();

        rig.Hub.TrackEvent("rate_us", "shown");

        Assert.Equal(
        [
            "amplitude.LogEvent rate_us_shown {session_number=Text:1, retention_day=Text:0}",
            "appsflyer.SendEvent rate_us_shown {session_number=1, retention_day=0}",
            "firebase.LogEvent rate_us_shown [session_number=text:1, retention_day=text:0]",
        ], rig.Journal.Lines);
    }

    /// <summary>
    /// Only the bool true under "optional" holds the event back. The text "True", another key,
    /// false and null options all let it through.
    /// </summary>
    public static TheoryData<ParameterTable?, bool> Options => new()
    {
        { new ParameterTable { { "optional", true } }, false },
        { new ParameterTable { { "optional", false } }, true },
        { new ParameterTable { { "optional", "True" } }, true },
        { new ParameterTable { { "other", true } }, true },
        { null, true },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void Only_optional_true_keeps_an_event_from_amplitude_alone(ParameterTable? options, bool amplitudeGetsIt)
    {
        var rig = Started();

        rig.Hub.TrackEvent("banner", "complete", null, options);

        // The held-back event must still reach the other two providers exactly once each.
        Assert.Equal(amplitudeGetsIt, rig.Journal.Of("amplitude").Any());
        Assert.Single(rig.Journal.Of("appsflyer"));
        Assert.Single(rig.Journal.Of("firebase"));
    }

    /// <summary>
    /// Amplitude keeps every kind. AppsFlyer gets text throughout. Firebase folds int and long into
    /// integer and float and double into floating, and takes a bool as the text True.
    /// </summary>
    [Fact]
    public void Each_provider_converts_the_value_kinds_its_own_way()
    {
        var rig = Started();
        var parameters = new ParameterTable
        {
            { "int32", 7 }, { "int64", 1234567890123L }, { "float32", 0.5f }, { "float64", 2.25 },
            { "text", "abc" }, { "flag", true },
        };

        rig.Hub.TrackEvent("kinds", "all", parameters);

        Assert.Equal(
        [
            "amplitude.LogEvent kinds_all {int32=Int32:7, int64=Int64:1234567890123, float32=Float32:0.5, float64=Float64:2.25, text=Text:abc, flag=Boolean:True, session_number=Text:1, retention_day=Text:0}",
            "appsflyer.SendEvent kinds_all {int32=7, int64=1234567890123, float32=0.5, float64=2.25, text=abc, flag=True, session_number=1, retention_day=0}",
            "firebase.LogEvent kinds_all [int32=integer:7, int64=integer:1234567890123, float32=floating:0.5, float64=floating:2.25, text=text:abc, flag=text:True, session_number=text:1, retention_day=text:0]",
        ], rig.Journal.Lines);
    }

    /// <summary>
    /// The long 12 stays Int64 for Amplitude and becomes "12" for Firebase. AppsFlyer isn't a user
    /// property tracker, so it leaves no line.
    /// </summary>
    [Fact]
    public void User_properties_reach_amplitude_unchanged_and_firebase_as_text_but_not_appsflyer()
    {
        var rig = Started();

        rig.Hub.SetUserProperty("level", 12L);

        Assert.Equal(
        [
            "amplitude.SetUserProperties {level=Int64:12}",
            "firebase.SetUserProperty level=12",
        ], rig.Journal.Lines);
    }
}
