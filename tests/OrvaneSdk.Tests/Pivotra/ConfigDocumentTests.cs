/*
 * Runs ConfigDocument.Validate over one sound document and over copies with a single fault each.
 * Valid builds a new document per call, the Faults table pairs a fault name with the expected
 * message, and the switch in the theory turns that name into an edit. A new fault needs both a row
 * and a case, because a name the switch doesn't know leaves the document valid and the throw
 * assertion fails.
 */
using System.Text.Json.Nodes;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

// The service refuses to make current any document a client would fail to activate.
public class ConfigDocumentTests
{
    private static JsonObject Valid() => Documents.Document(
        [Documents.Parameter(1, "onboarding", "bunny", (7, "cat")), Documents.Parameter(2, "ads", true)],
        [Documents.Condition(7, 1, Documents.Segment("string", "geo_country", "=", "DE"))],
        [Documents.Experiment(5, "running", 100, Documents.Variant(1, null, ("ads", false)))]);

    [Fact]
    public void A_complete_document_is_valid() => OrvaneSdk.Pivotra.ConfigDocument.Validate(Valid());

    public static TheoryData<string, string> Faults => new()
    {
        { "no experiments", "the configuration document lacks the member \"experiments\"" },
        { "no conditions", "the configuration document lacks the member \"conditions\"" },
        { "duplicate key", "Parameter key \"onboarding\" occurs twice" },
        { "duplicate experiment", "Experiment id 5 occurs twice" },
        { "bad status", "Experiment status \"Running\" is not one of running, collecting, skipped" },
        { "segment without option", "a segment lacks the member \"option\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_document_a_client_cannot_activate_is_refused_with_its_reason(string fault, string reason)
    {
        var document = Valid();
        var remote = document["remote_config"]!.AsObject();
        var experiments = document["experiments"]!.AsArray();
        switch (fault)
        {
            case "no experiments": document.Remove("experiments"); break;
            case "no conditions": remote.Remove("conditions"); break;
            case "duplicate key": remote["parameters"]!.AsArray().Add(Documents.Parameter(3, "onboarding", "cat")); break;
            // A JsonNode can have one parent at a time, so the experiment is cloned before it goes
            // into the array it already belongs to.
            case "duplicate experiment": experiments.Add(experiments[0]!.DeepClone()); break;
            // One capital letter is enough, since status names are matched exactly.
            case "bad status": experiments[0]!["status"] = "Running"; break;
            case "segment without option": remote["conditions"]![0]!["segments"]![0]!.AsObject().Remove("option"); break;
        }

        var error = Assert.Throws<InvalidDataException>(() => OrvaneSdk.Pivotra.ConfigDocument.Validate(document));
        // Letter case is ignored, so the wording is pinned but not its capitals.
        Assert.Equal(reason, error.Message, ignoreCase: true);
    }
}
