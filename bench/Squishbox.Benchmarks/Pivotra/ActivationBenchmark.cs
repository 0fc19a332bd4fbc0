/*
 * Times Activate on a generated configuration document against the bare JSON parse of the same
 * text. Setup starts the SDK runtime on a headless host with an in-memory store and installs the
 * runtime and client behind the static calls used here. It then writes the document and the
 * remembered variants to that store before it initialises Pivotra. Document builds the JSON so
 * that its ids and keys line up with each other and with the user Setup describes.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using OrvaneSdk.Core;
using OrvaneSdk.Pivotra;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Net;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;
using Squishbox.Platform.Desktop.Platform;

namespace Squishbox.Benchmarks.Pivotra;

/// <summary>
/// Activation of a document with 200 parameters, 50 conditions and 20 experiments (half of them
/// remembered, half new but not fitting the user), next to parsing the same document alone.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ActivationBenchmark
{
    private const int PARAMETERS = 200;
    private const int CONDITIONS = 50;
    private const int EXPERIMENTS = 20;

    private string _document = "";
    private HttpClientTransport? _web;

    [GlobalSetup]
    public void Setup()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(log);
        var store = new MemoryPreferenceStore();
        _web = new HttpClientTransport();
        var runtime = new OrvaneRuntime(new OrvaneEnvironment
        {
            Host = host.Host,
            Preferences = store,
            Web = _web,
            Device = new DesktopDeviceBridge(store, CultureInfo.GetCultureInfo("en-US")),
            Screen = new PhoneScreen(),
            Log = log,
            AppVersion = "1.4.0",
        });
        Orvane.Use(runtime);
        OrvaneSdk.Pivotra.Pivotra.Use(new PivotraClient(runtime));
        using (MainThreadDispatcher.Enter(host.Host.Dispatcher))
        {
            // The host is stepped until the start task is done; GetResult then rethrows a failed
            // start, which stops Setup instead of letting the benchmarks run.
            var start = Orvane.Initialize("bench");
            host.StepUntil(() => start.IsCompleted);
            start.GetAwaiter().GetResult();
            // 3 fails the session_number > 10 segment that Document puts on each experiment, so
            // those not remembered do not fit this user.
            Orvane.UserProps.SetUserProperty("session_number", 3L);
        }

        _document = Document().ToJsonString();
        store.SetString("@ORVANE_SDK/PIVOTRA/FC", _document);
        var saved = new JsonObject();
        // Remembers variant 1 for experiments 1 to 10, keyed by id as text; 11 to 20 get no entry.
        for (var e = 0; e < EXPERIMENTS / 2; e++)
            saved[(e + 1).ToString(CultureInfo.InvariantCulture)] = 1;
        store.SetString("@ORVANE_SDK/PIVOTRA/SV", saved.ToJsonString());
        OrvaneSdk.Pivotra.Pivotra.Initialize();
    }

    [GlobalCleanup]
    public void Cleanup() => _web?.Dispose();

    [Benchmark(Baseline = true)]
    public JsonNode? ParseOnly() => JsonNode.Parse(_document);

    /// <summary>
    /// Waits synchronously and steps no host frame, so the task has to finish without one.
    /// </summary>
    [Benchmark]
    public PivotraConfig Activate() => OrvaneSdk.Pivotra.Pivotra.Activate().GetAwaiter().GetResult();

    private static JsonObject Document()
    {
        var parameters = new JsonArray();
        for (var p = 0; p < PARAMETERS; p++)
        {
            var byCondition = new JsonArray();
            // Picks three different ids from 1 to 50, the range of the condition ids below: p = 10
            // and c = 2 give (70 + 26) % 50 + 1 = 47, with value 102.
            for (var c = 0; c < 3; c++)
                byCondition.Add(new JsonObject { ["value"] = p * 10 + c, ["condition_id"] = (p * 7 + c * 13) % CONDITIONS + 1 });
            parameters.Add(new JsonObject
            {
                ["id"] = p + 1,
                ["key"] = "key" + p,
                ["value"] = p,
                ["description"] = "parameter " + p,
                ["conditions"] = byCondition,
            });
        }

        var conditions = new JsonArray();
        for (var c = 0; c < CONDITIONS; c++)
        {
            // Even c asks for us, odd c for de. Versions run from 1.0 to 1.5, and only c % 6 == 5,
            // which is odd, asks for more than the app's 1.4.0. Each priority from 0 to 4 is
            // shared by ten conditions.
            conditions.Add(new JsonObject
            {
                ["id"] = c + 1,
                ["name"] = "condition " + c,
                ["priority"] = c % 5,
                ["segments"] = new JsonArray(
                    Segment("string", "device_country", "=", c % 2 == 0 ? "us" : "de"),
                    Segment("version", "app_version", ">=", "1." + (c % 6))),
                ["performed_events"] = new JsonArray(new JsonObject
                {
                    ["id"] = c, ["name"] = "level_start", ["count"] = 1, ["condition"] = "not_set",
                }),
            });
        }

        var experiments = new JsonArray();
        for (var e = 0; e < EXPERIMENTS; e++)
        {
            var variants = new JsonArray();
            for (var v = 0; v < 3; v++)
            {
                var overrides = new JsonArray();
                // Experiments never share a key, as each uses five out of its own ten; the
                // highest, 19 * 10 + 4 = 194, is still among the 200 parameters. Only the fifth
                // override sets use_default_value.
                for (var k = 0; k < 5; k++)
                    overrides.Add(new JsonObject { ["key"] = "key" + (e * 10 + k), ["value"] = v, ["use_default_value"] = k == 4 });
                variants.Add(new JsonObject { ["id"] = v + 1, ["name"] = "v" + v, ["percentage"] = null, ["parameters"] = overrides });
            }

            experiments.Add(new JsonObject
            {
                ["id"] = e + 1,
                ["name"] = "experiment " + e,
                ["description"] = "",
                ["status"] = "running",
                ["new_users_only"] = false,
                ["percentage"] = 100,
                ["variants"] = variants,
                ["segments"] = new JsonArray(Segment("numeric", "session_number", ">", 10)),
                ["performed_events"] = new JsonArray(),
            });
        }

        return new JsonObject
        {
            ["remote_config"] = new JsonObject { ["parameters"] = parameters, ["conditions"] = conditions },
            ["experiments"] = experiments,
        };
    }

    /// <summary>
    /// Builds new nodes on each call, because a JsonNode can have only one parent and adding it to
    /// a second throws.
    /// </summary>
    private static JsonObject Segment(string type, string option, string condition, JsonNode value) => new()
    {
        ["id"] = 1, ["type"] = type, ["value"] = new JsonArray(value), ["option"] = option, ["condition"] = condition,
    };

    private sealed class PhoneScreen : IScreen
    {
        public int Width => 1080;

        public int Height => 1920;

        public float Dpi => 420;

        public ScreenRect SafeArea => new(0, 0, 1080, 1920);

        public ScreenOrientation Orientation => ScreenOrientation.Portrait;
    }
}
