/*
 * Checks the desktop analytics providers, which write their calls as JSON lines into a folder and
 * mirror calls to a log. The tests make calls, read the file back and compare names, value kinds
 * and order; for AppsFlyer they also step a simulated host to receive its delayed answer. The test
 * runner creates a new instance of the class for each test, so folder, log and clock are not
 * shared between tests.
 */
using System.Text.Json;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Analytics;
using Squishbox.Testing.Files;
using Squishbox.Testing.Time;

namespace Squishbox.Platform.Desktop.Tests.Analytics;

public sealed class DesktopProviderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    /// <summary>
    /// The clock stands still, so the time written in a line can be compared as exact text.
    /// </summary>
    private readonly FixedTime _time = new("2025-03-10T12:00:00+00:00");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Parsing throws on a broken line, so reading a file also proves that each line is whole JSON.
    /// Clone makes the element independent of its document.
    /// </summary>
    private static JsonElement[] ReadLines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    /// <summary>
    /// Turns entries into text such as n=integer:3. Values use JsonElement's own text form, which
    /// gives a string without quotes and a false as False.
    /// </summary>
    private static string Kinds(JsonElement entries) =>
        string.Join(", ", entries.EnumerateArray().Select(e => $"{e.GetProperty("name").GetString()}={e.GetProperty("kind").GetString()}:{e.GetProperty("value")}"));

    [Fact]
    public async Task Firebase_writes_one_line_per_call_with_its_parameter_kinds_and_answers_the_configured_status()
    {
        string path;
        FirebaseDependencyStatus status;
        // The block disposes the provider before its file is read.
        using (var firebase = new DesktopFirebaseAnalytics(_folder.Path, _log, _time, FirebaseDependencyStatus.UnavailableMissing))
        {
            path = firebase.FilePath;
            status = await firebase.CheckAndFixDependenciesAsync();
            firebase.CreateDefaultApp();
            firebase.LogEvent("rate_us_shown",
                [FirebaseParameter.Integer("n", 3), FirebaseParameter.Floating("x", double.NaN), FirebaseParameter.Text("t", "é")]);
            firebase.SetUserProperty("session_number", "1");
        }

        var lines = ReadLines(path);
        Assert.Equal(FirebaseDependencyStatus.UnavailableMissing, status);
        Assert.Equal(Path.Combine(_folder.Path, "firebase.jsonl"), path);
        Assert.Equal(["CheckAndFixDependencies", "CreateDefaultApp", "LogEvent", "SetUserProperty"],
            lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal("UnavailableMissing", lines[0].GetProperty("status").GetString());
        // JSON has no number for NaN, so the value must have been written as a string for this
        // line to parse.
        Assert.Equal("n=integer:3, x=floating:NaN, t=text:é", Kinds(lines[2].GetProperty("parameters")));
        Assert.Equal("2025-03-10T12:00:00+00:00", lines[2].GetProperty("time").GetString());
        // Each of the four calls must also leave one message in the log.
        Assert.Equal(4, _log.Messages(LogLevel.Info).Count(m => m.StartsWith("[firebase] ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Amplitude_writes_the_six_value_kinds_and_never_the_api_key()
    {
        string path;
        using (var amplitude = new DesktopAmplitudeAnalytics(_folder.Path, _log, _time))
        {
            path = amplitude.FilePath;
            amplitude.SetTrackingSessionEvents(true);
            amplitude.UseAdvertisingIdForDeviceId();
            amplitude.Init("secret-amplitude-key");
            // One value for each supported type. The fractions 0.5 and 0.25 are exact in binary,
            // so their text does not depend on rounding.
            amplitude.LogEvent("kinds_all", new Dictionary<string, object>
            {
                ["a"] = "x", ["b"] = 1, ["c"] = 2L, ["d"] = 0.5f, ["e"] = 0.25, ["f"] = false,
            });
        }

        var lines = ReadLines(path);
        Assert.Equal(4, lines.Length);
        // The third line is the Init call: it records that a key was given, while the checks below
        // make sure the key itself is in neither the file nor the log.
        Assert.True(lines[2].GetProperty("apiKeyGiven").GetBoolean());
        Assert.Equal("a=text:x, b=int32:1, c=int64:2, d=float32:0.5, e=float64:0.25, f=boolean:False",
            Kinds(lines[3].GetProperty("properties")));
        Assert.DoesNotContain("secret-amplitude-key", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret-amplitude-key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_stand_in_on_the_same_folder_appends()
    {
        // The first provider is disposed before the second opens the same file.
        using (var first = new DesktopFirebaseAnalytics(_folder.Path, _log, _time))
            first.CreateDefaultApp();
        using var second = new DesktopFirebaseAnalytics(_folder.Path, _log, _time);
        second.CreateDefaultApp();

        // The second provider is still open here, so its line must already be written out and the
        // file must allow others to read it.
        Assert.Equal(2, File.ReadAllLines(second.FilePath).Length);
    }

    /// <summary>
    /// An error wins over conversion data when both are set, and with neither the listener hears
    /// nothing.
    /// </summary>
    public static TheoryData<string?, string?, string[]> Answers => new()
    {
        { """{"af_status":"Organic"}""", null, ["success {\"af_status\":\"Organic\"}"] },
        { """{"af_status":"Organic"}""", "no network", ["fail no network"] },
        { null, null, [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AppsFlyer_answers_the_callback_object_after_the_configured_delay(string? data, string? error, string[] expected)
    {
        var host = new HeadlessHost(_log);
        var bridge = new BridgeObjects();
        // The answer is delivered by object name, so the listener has to sit on an object with
        // exactly this name.
        var listener = bridge.Create(IAppsFlyer.CallbackObjectName).AddComponent(new RecordingListener());
        using var appsFlyer = new DesktopAppsFlyer(_folder.Path, _log, _time, host.Host.Timers, bridge,
            new MemoryPreferenceStore(), new DesktopAppsFlyerOptions { AnswerDelaySeconds = 3, ConversionData = data, Error = error });

        appsFlyer.InitSdk("dev-key", "com.example.squishbox");
        using (MainThreadDispatcher.Enter(host.Host.Dispatcher))
            appsFlyer.StartSdk();
        // The frames stop at 2.9 s and then at 3.1 s, on either side of the 3 s delay.
        host.StepFor(2.9);
        Assert.Empty(listener.Received);
        host.StepFor(0.2);

        Assert.Equal(expected, listener.Received);
    }

    [Fact]
    public void AppsFlyer_writes_texts_hides_the_dev_key_and_keeps_one_installation_id_across_starts()
    {
        var host = new HeadlessHost(_log);
        // Both providers share this store, which is how the second one finds the installation id
        // of the first.
        var store = new MemoryPreferenceStore();
        string? beforeInit, firstId, secondId;
        string path;
        using (var first = new DesktopAppsFlyer(_folder.Path, _log, _time, host.Host.Timers, new BridgeObjects(), store))
        {
            path = first.FilePath;
            // Before InitSdk there is no id to give, and the answer is null.
            beforeInit = first.GetAppsFlyerId();
            first.InitSdk("secret-dev-key", "com.example.squishbox");
            first.SendEvent("rate_us_shown", new Dictionary<string, string> { ["session_number"] = "1" });
            firstId = first.GetAppsFlyerId();
        }

        using (var second = new DesktopAppsFlyer(_folder.Path, _log, _time, host.Host.Timers, new BridgeObjects(), store))
        {
            second.InitSdk("secret-dev-key", "com.example.squishbox");
            secondId = second.GetAppsFlyerId();
        }

        var lines = ReadLines(path);
        Assert.Null(beforeInit);
        Assert.False(string.IsNullOrEmpty(firstId));
        Assert.Equal(firstId, secondId);
        Assert.Equal("session_number=text:1", Kinds(lines[1].GetProperty("values")));
        // The lines are the first InitSdk, SendEvent and the second InitSdk; asking for the id
        // writes none, so the event is at index 1.
        Assert.Equal(3, lines.Length);
        Assert.DoesNotContain("secret-dev-key", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_provider_file_rotates_at_its_size_and_keeps_three_old_files_of_whole_lines()
    {
        // Four files of at most 400 bytes hold 1600 bytes. Sixty events need more than that, so
        // the oldest lines have to be dropped.
        const long maxBytes = 400;
        string path;
        using (var amplitude = new DesktopAmplitudeAnalytics(_folder.Path, _log, _time, maxBytes))
        {
            path = amplitude.FilePath;
            for (var i = 0; i < 60; i++)
                amplitude.LogEvent("squish_progress", new Dictionary<string, object> { ["n"] = i });
        }

        // Ordinal order puts the current file first, as its path is the beginning of the others,
        // followed by .1, .2 and .3.
        var files = Directory.GetFiles(_folder.Path, "amplitude.jsonl*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal([path, path + ".1", path + ".2", path + ".3"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, maxBytes));
        // The newest event, with n = 59, must be the last line of the file without a number.
        Assert.Equal(59, ReadLines(path)[^1].GetProperty("properties")[0].GetProperty("value").GetInt32());
        Assert.All(files, f => ReadLines(f)); // every file holds whole JSON lines
    }

    /// <summary>
    /// Puts a different word before the text of each callback, so one list shows which callbacks
    /// came, in what order and with what data.
    /// </summary>
    private sealed class RecordingListener : IAppsFlyerConversionListener
    {
        public List<string> Received { get; } = [];

        public void OnConversionDataSuccess(string conversionData) => Received.Add("success " + conversionData);

        public void OnConversionDataFail(string error) => Received.Add("fail " + error);

        public void OnAppOpenAttribution(string attributionData) => Received.Add("open " + attributionData);

        public void OnAppOpenAttributionFailure(string error) => Received.Add("open-fail " + error);
    }
}
