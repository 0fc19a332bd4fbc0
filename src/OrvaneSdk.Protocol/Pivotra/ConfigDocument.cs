using System.Text.Json;
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra;

/// <summary>
/// The configuration document's parts, read with the same strict rules on the device and on the
/// service, so that a document the service makes current is one every client can activate.
/// </summary>
public static class ConfigDocument
{
    private const string WHAT = "the configuration document";

    public static JsonObject RemoteConfig(JsonObject document) => JsonMembers.GetObject(document, "remote_config", WHAT);

    /// <summary>One parameter per element of "parameters", in document order, each with its default selected.</summary>
    public static List<Parameter> Parameters(JsonObject document) =>
        JsonMembers.GetArray(RemoteConfig(document), "parameters", WHAT).Select(p => new Parameter(p)).ToList();

    public static JsonArray Conditions(JsonObject document) => JsonMembers.GetArray(RemoteConfig(document), "conditions", WHAT);

    public static JsonArray Experiments(JsonObject document) => JsonMembers.GetArray(document, "experiments", WHAT);

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> with the reason when a client would fail to activate
    /// <paramref name="document"/>. Two experiments with one id are refused too: a client that joins
    /// both fails its activation, and the stored assignments are keyed by that id.
    /// </summary>
    public static void Validate(JsonObject document)
    {
        ArgumentNullException.ThrowIfNull(document);
        try
        {
            _ = new PivotraConfig(Parameters(document));
            foreach (var condition in Conditions(document))
                _ = new Condition(condition);
            var ids = new HashSet<int>();
            foreach (var experiment in Experiments(document).Select(e => new Experiment(e)))
            {
                if (!ids.Add(experiment.Id))
                    throw JsonMembers.Invalid($"Experiment id {experiment.Id} occurs twice");
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or JsonException)
        {
            // A nested member read can fail inside the JSON model (a duplicate member name, for one).
            throw JsonMembers.Invalid(ex.Message);
        }
    }
}
