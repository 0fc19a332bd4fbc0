/*
 * Feeds 3,000 damaged documents to fresh remote configuration services and compares their answers
 * with an expectation worked out separately. Each round puts a text in the cache or behind the
 * faked service, runs the bootstrap, tells from the log whether the document was refused, and
 * picks DefaultsOnly or Undecided as the expectation. World, store and log live through all
 * rounds, so a refusal shows as a rise in the message count, and a cached document stays for the
 * next round.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Configs.RemoteConfig;
using OrvaneSdk.Pivotra;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Utils;
using Services.RemoteConfig;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Pivotra;
using PivotraClient = OrvaneSdk.Pivotra.Pivotra;

namespace Squishbox.Game.Tests.Services.RemoteConfig;

/// <summary>
/// xUnit does not run the tests of one collection in parallel. This matters here because the random
/// source is set on a static class.
/// </summary>
[Collection(OrvaneCollection.NAME)]
public sealed class RemoteConfigFuzzTests : IDisposable
{
    /// <summary>
    /// Seeds both the mutator and the SDK's random source, so a document number from a failure
    /// message leads to the same text in the next run.
    /// </summary>
    private const int SEED = 20261223;
    /// <summary>
    /// The last assertion is derived from this number: between 150 and 2,850 of the 3,000 documents
    /// must be refused.
    /// </summary>
    private const int DOCUMENTS = 3000;

    private readonly PivotraWorld _world = new(installed: true);
    private readonly RemoteConfigDefaults _defaults = RemoteConfigDefaults.Load(Path.Combine(AppContext.BaseDirectory, "Content", "remote-config-defaults.json"));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_mutated_document_answers_the_defaults_when_refused_and_its_own_values_when_accepted()
    {
        var mutator = new DocumentMutator(SEED);
        var valid = ValidDocument();
        // Besides the keys with defaults, this asks for "color", which the valid document and its
        // experiments set, for a key that is not in that document, and for the empty key.
        var keys = _defaults.GetDefaults().Select(m => m.Key).Concat(["color", "noSuchKey", ""]).ToArray();
        PivotraClient.UseRandomSource(new SystemRandomSource(new Random(SEED)));
        _world.Answer("/experiment-variant", 200, "");
        var refused = 0;

        for (var i = 0; i < DOCUMENTS; i++)
        {
            var text = mutator.Mutate(valid);
            // Most documents come from the cache; every tenth through the service itself.
            if (i % 10 == 0)
            {
                // A stored time of zero makes the cache look long out of date, so the start asks
                // the service. The other branch stores the present time, so the text just cached
                // counts as fresh.
                _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT", "0");
                _world.Answer("/config", 200, text);
            }
            else
            {
                _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FC", text);
                _world.Store.SetString("@ORVANE_SDK/PIVOTRA/FT",
                    _world.Time.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            }

            // The log is not cleared between rounds, so the count has to be taken before the
            // bootstrap.
            var outcomesBefore = Outcomes();
            var service = new RemoteConfigService(_defaults, _world.Log);
            _world.Run(service.Bootstrap);

            // Refused, the start logs that it runs on the defaults; accepted, the document it
            // activated is the one in the cache (a refused fetch leaves an earlier one there).
            var expected = Outcomes() > outcomesBefore ? DefaultsOnly() : Undecided(_world.Stored("PIVOTRA/FC"));
            if (Outcomes() > outcomesBefore)
                refused++;
            foreach (var key in keys)
            {
                var want = expected(key);
                if (want is null)
                    continue;
                var value = service.GetValue(key);
                Assert.True(Same(want, value),
                    $"document {i}, \"{key}\": expected {Show(want)}, answered {Show(value)}; the document: {text}");
            }
        }

        // Both outcomes must have been reached, or the mutations were too gentle or too harsh.
        Assert.InRange(refused, DOCUMENTS / 20, DOCUMENTS - DOCUMENTS / 20);
    }

    // Starts that ran on the defaults: a document that failed to activate, or none that could be read.
    private int Outcomes() =>
        _world.Log.Messages(LogLevel.Error).Count(m => m.StartsWith("Remote configuration falls back", StringComparison.Ordinal))
        + _world.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Remote configuration: no configuration document", StringComparison.Ordinal));

    // Every key answers the game's default, exactly as with no document at all.
    private Func<string, ParameterVariant?> DefaultsOnly() => key =>
        _defaults.GetDefaults().TryGetPropertyValue(key, out var member)
            ? new ParameterVariant(new ParameterVariant(member).StringValue)
            : new ParameterVariant(null);

    // What the accepted document says for keys no condition or experiment decides; a key it does
    // not define answers the default; null where the answer depends on the user.
    private Func<string, ParameterVariant?> Undecided(string activated)
    {
        // The service has accepted this document, so its members are read without null checks; an
        // accepted document that lacks one fails the test with an exception.
        var document = JsonNode.Parse(activated)!.AsObject();
        // ToDictionary throws on a repeated key, so this also requires the parameter keys of an
        // accepted document to be unique.
        var parameters = ConfigDocument.Parameters(document).ToDictionary(p => p.Key, StringComparer.Ordinal);
        // Collects the keys that variants override without looking at the experiment's status, so
        // a key is left out of the comparison even if its experiment turns out not to apply.
        var byExperiment = ConfigDocument.Experiments(document)
            .SelectMany(e => e!["variants"]!.AsArray())
            .SelectMany(v => v!["parameters"]!.AsArray())
            .Select(o => o!["key"]!.GetValue<string>())
            .ToHashSet(StringComparer.Ordinal);
        var defaults = DefaultsOnly();
        // The order of the cases matters: a key without a parameter must be sent to the defaults
        // before its conditions are looked at. Only a parameter with no condition values and no
        // experiment is compared with its own value.
        return key => !parameters.TryGetValue(key, out var parameter) ? defaults(key)
            : parameter.ValuesByConditions.Count > 0 || byExperiment.Contains(key) ? null
            : parameter.SelectedVariant;
    }

    /// <summary>
    /// Expected and answered variants are separate objects, so they are compared by their three
    /// readings.
    /// </summary>
    private static bool Same(ParameterVariant a, ParameterVariant b) =>
        a.BoolValue == b.BoolValue && a.LongValue == b.LongValue && a.StringValue == b.StringValue;

    private static string Show(ParameterVariant v) => $"({v.BoolValue}, {v.LongValue}, \"{v.StringValue}\")";

    /// <summary>
    /// Mixes plain, conditional and experiment-driven parameters. In its unchanged form only
    /// "bannerScreens" and "offers" are checked against the document's own values:
    /// "interTimeoutInSeconds", "bannerEnabled" and "squishLevelGoal" have conditions, and "color"
    /// is set by experiments. Tying those two to a condition or variant as well would leave the
    /// accepted case with defaults alone to compare.
    /// </summary>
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
