/*
 * Runs the Amplitude, AppsFlyer and Firebase modules against desktop providers that write JSON
 * lines to files, then reads those files back. The single test registers the modules with one hub,
 * starts it, lets the headless host's clock run until attribution arrives, and compares line
 * counts, call names and value kinds. The providers share one temporary folder, which belongs to
 * the test instance and is removed in Dispose.
 */
using System.Text.Json;
using Quillmoor.Analytics.AmplitudeModule;
using Quillmoor.Analytics.AppsFlyerModule;
using Quillmoor.Analytics.FirebaseModule;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Analytics;
using Squishbox.Testing.Time;

namespace Quillmoor.Analytics.Tests;

public sealed class DesktopProvidersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each run its own folder and
    /// line counts can't pick up output from another run.
    /// </summary>
    private readonly string _folder =
        Path.Combine(Path.GetTempPath(), "squishbox-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so the check covers a test that failed
        // before anything was written.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_first_start_on_the_desktop_stand_ins_leaves_one_line_per_call_with_kinds_in_each_provider_file()
    {
        var log = new MemoryLog();
        var time = new FixedTime("2025-03-10T14:30:00+01:00");
        var host = new HeadlessHost(log);
        var store = new MemoryPreferenceStore();
        var bridge = new BridgeObjects();
        var hub = new AnalyticsHub(store, time, log);
        // The providers live only inside this block, so they are disposed before their files are
        // read below.
        using (var amplitude = new DesktopAmplitudeAnalytics(_folder, log, time))
        using (var appsFlyer = new DesktopAppsFlyer(_folder, log, time, host.Host.Timers, bridge, store,
                   new DesktopAppsFlyerOptions { AnswerDelaySeconds = 1, ConversionData = """{"af_status":"Organic","campaign_id":7}""" }))
        using (var firebase = new DesktopFirebaseAnalytics(_folder, log, time))
        {
            var appsFlyerModule = new AppsFlyerAnalyticsModule(appsFlyer, bridge, hub, store, host.Host.Timers, host.Host.Time, log);
            Task fill;
            // Set-up and the start of the attribution wait run with the host's dispatcher entered.
            // The three modules initialize before the hub does, so the session reports reach all
            // of them.
            using (MainThreadDispatcher.Enter(host.Host.Dispatcher))
            {
                new AmplitudeAnalyticsModule(amplitude, hub).Initialize("amplitude-key");
                appsFlyerModule.Initialize("com.example.squishbox", "dev-key");
                new FirebaseAnalyticsModule(firebase, hub).Initialize();
                hub.Initialize();
                fill = appsFlyerModule.FillAttribution(8);
            }

            // Stepping 1.5 seconds passes the 1 second answer delay but stays well below the 8
            // given to FillAttribution, so the task can finish with the conversion data.
            host.StepFor(1.5);
            Assert.True(fill.IsCompletedSuccessfully);
        }

        var amplitudeLines = Lines("amplitude.jsonl");
        var appsFlyerLines = Lines("appsflyer.jsonl");
        var firebaseLines = Lines("firebase.jsonl");
        // Set-up 3, user properties 1 + 7 + 2 attribution, events 2.
        Assert.Equal(15, amplitudeLines.Length);
        // Set-up 2, events 2; it takes no user properties.
        Assert.Equal(["InitSdk", "StartSdk", "SendEvent", "SendEvent"], appsFlyerLines.Select(Call));
        // The same 10 user properties and 2 events as Amplitude make 12, which leaves no line for
        // set-up.
        Assert.Equal(12, firebaseLines.Length);

        var first = firebaseLines.Single(l => Call(l) == "LogEvent" && l.GetProperty("name").GetString() == "session_first");
        Assert.Equal(
            "cohort_day=integer, cohort_week=integer, cohort_month=integer, cohort_year=integer, cohort_date=text, session_number=text, retention_day=text",
            Kinds(first.GetProperty("parameters")));
        // The last Amplitude line is the second attribution property: campaign_id 7 from the JSON
        // arrives as af_campaign_id and is still an int32, not text.
        var campaign = amplitudeLines[^1].GetProperty("properties")[0];
        Assert.Equal(("af_campaign_id", "int32", 7),
            (campaign.GetProperty("name").GetString(), campaign.GetProperty("kind").GetString(), campaign.GetProperty("value").GetInt32()));
    }

    /// <summary>
    /// Parses one JSON document per line. Clone detaches the root element, so the result doesn't
    /// depend on the lifetime of its JsonDocument.
    /// </summary>
    private JsonElement[] Lines(string file) =>
        File.ReadAllLines(Path.Combine(_folder, file)).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    private static string? Call(JsonElement line) => line.GetProperty("call").GetString();

    private static string Kinds(JsonElement entries) =>
        string.Join(", ", entries.EnumerateArray().Select(e => $"{e.GetProperty("name").GetString()}={e.GetProperty("kind").GetString()}"));
}
