/*
 * Holds one experiment of the configuration document, read in full by the constructor, which
 * throws on the first member that is missing or malformed. Segments and performed events go into a
 * checker that IsFit later asks about a user's facts. Status, the new-users flag and the
 * percentage are only stored here, for the caller to weigh.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Utils;

namespace OrvaneSdk.Pivotra.Resolvers.Experiments;

/// <summary>An A/B experiment: who may join, what share joins, and its variants in document order.</summary>
public sealed class Experiment
{
    private const string WHAT = "an experiment";

    private readonly ConditionsChecker _conditionsChecker = new();

    public Experiment(JsonNode? data)
    {
        var experiment = JsonMembers.AsObject(data, WHAT);
        Id = JsonMembers.GetInt(experiment, "id", WHAT);
        Name = JsonMembers.GetString(experiment, "name", WHAT);
        Description = JsonMembers.GetString(experiment, "description", WHAT);
        // The status must be a JSON string: "0" reads as running, while the bare number 0 is
        // refused by GetString.
        Status = ParseStatus(JsonMembers.GetString(experiment, "status", WHAT));
        IsNewUsersOnly = JsonMembers.GetBool(experiment, "new_users_only", WHAT);
        // JSON null is refused here, although a variant's own percentage reads it as 0.
        Percentage = JsonMembers.GetFloat(experiment, "percentage", WHAT);
        // ToList builds the variants at once, so a malformed one fails this constructor and not a
        // later enumeration.
        Variants = JsonMembers.GetArray(experiment, "variants", WHAT).Select(v => new ExperimentVariant(v)).ToList();
        _conditionsChecker.SetupSegmentsCheckers(JsonMembers.GetArray(experiment, "segments", WHAT));
        _conditionsChecker.SetupPerformedEventCheckers(JsonMembers.GetArray(experiment, "performed_events", WHAT));
    }

    /// <summary>
    /// ConfigDocument.Validate refuses a document in which two experiments share this id.
    /// </summary>
    public int Id { get; }

    public string Name { get; }

    public string Description { get; }

    public ExperimentStatus Status { get; }

    public bool IsNewUsersOnly { get; }

    /// <summary>The share of eligible users that join, in percent.</summary>
    public float Percentage { get; }

    public IReadOnlyList<ExperimentVariant> Variants { get; }

    /// <summary>
    /// True means only that the segment and event checks pass; an experiment that is skipped can
    /// still fit.
    /// </summary>
    internal bool IsFit(UserFacts facts) => _conditionsChecker.IsFit(facts);

    // The exact names or their numbers; anything else ("Running", " 1", "01") makes the document invalid.
    private static ExperimentStatus ParseStatus(string status) => status switch
    {
        "running" or "0" => ExperimentStatus.running,
        "collecting" or "1" => ExperimentStatus.collecting,
        "skipped" or "2" => ExperimentStatus.skipped,
        _ => throw JsonMembers.Invalid($"Experiment status \"{status}\" is not one of running, collecting, skipped"),
    };
}
