using System.Globalization;
using System.Text.Json.Nodes;
using Configs.RemoteConfig;
using OrvaneSdk.Pivotra.Utils;
using Services.RemoteConfig;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Pivotra;
using PivotraClient = OrvaneSdk.Pivotra.Pivotra;

namespace Squishbox.Game.Tests.Services.RemoteConfig;

[Collection(OrvaneCollection.NAME)]
public sealed class RemoteConfigFuzzTests : IDisposable
{
    private const int SEED = 20261223;
    private const int DOCUMENTS = 3000;

    private readonly PivotraWorld _world = new(installed: true);
    private readonly RemoteConfigDefaults _defaults = RemoteConfigDefaults.Load(Path.Combine(AppContext.BaseDirectory, "Content", "remote-config-defaults.json"));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Mutated_documents_never_break_bootstrap_and_every_value_answers()
    {
        var mutator = new DocumentMutator(SEED);
        var valid = ValidDocument();
        var keys = _defaults.GetDefaults().Select(m => m.Key).Concat(["color", "noSuchKey", ""]).ToArray();
        PivotraClient.UseRandomSource(new SystemRandomSource(new Random(SEED)));
        _world.Answer("/experiment-variant", 200, "");

        for (var i = 0; i < DOCUMENTS; i++)
        {
            var text = mutator.Mutate(valid);
            // Most documents come from the cache; every tenth through the service itself.
            if (i % 10 == 0)
            {
                _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT", "0");
                _world.Answer("/config", 200, text);
            }
            else
            {
                _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FC", text);
                _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT",
                    _world.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            }

            var service = new RemoteConfigService(_defaults, _world.Log);
            _world.Run(service.Bootstrap);

            foreach (var key in keys)
            {
                var value = service.GetValue(key);
                _ = (value.BoolValue, value.LongValue, value.StringValue);
            }

        }

        var fellBack = _world.Log.Messages(LogLevel.Error).Count(m => m.StartsWith("Remote configuration falls back", StringComparison.Ordinal));
        var activated = DOCUMENTS - fellBack;

        // Both outcomes must have been reached, or the mutations were too gentle or too harsh.
        Assert.InRange(activated, DOCUMENTS / 20, DOCUMENTS - DOCUMENTS / 20);
    }

    private static JsonObject ValidDocument() => Documents.Document(
        [
            Documents.Parameter(1, "interTimeoutInSeconds", 20, (1, 25), (2, 30)),
            Documents.Parameter(2, "bannerEnabled", false, (3, true)),
            Documents.Parameter(3, "bannerScreens", JsonNode.Parse("""["Main","Collection"]""")),
            Documents.Parameter(4, "squishLevelGoal", 12.5, (2, 8)),
            Documents.Parameter(5, "offers", """[{"id":"no_ads","type":1,"features":[{"type":0,"Value":true}]}]"""),
            Documents.Parameter(6, "color", "red"),
        ],
        [
            Documents.Condition(1, 2, Documents.Segment("string", "device_country", "=", "us", "ca")),
            Documents.Condition(2, 1, Documents.Segment("version", "app_version", ">=", "1.2"), Documents.Segment("numeric", "session_number", "not_set")),
            Documents.WithEvent(Documents.Condition(3, 3, Documents.Segment("string", "device_vendor", "contains", "ac")), Documents.PerformedEvent("level_start", "not_set", 0)),
        ],
        [
            Documents.Experiment(10, "running", 100, Documents.Variant(1, 50, ("color", "green")), Documents.Variant(2, null, ("color", "blue"))),
            Documents.Experiment(11, "running", 50, Documents.Variant(3, 0, ("interTimeoutInSeconds", 40)), Documents.Variant(4, 70, ("bannerEnabled", true))),
            Documents.Experiment(12, "collecting", 100, Documents.Variant(5, 100, ("color", "pink"))),
        ]);
}
