/*
 * Pins how Parameter, Condition, Experiment and ExperimentVariant read their JSON members, and
 * what applying a variant does to parameters. The refusal theories start from a sound record and
 * spoil one member in two ways, by removal and by a value of the wrong shape, and expect
 * InvalidDataException from the constructor both times. The other tests read members back or call
 * Apply, which changes the given Parameter objects in place.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using OrvaneSdk.Pivotra.Resolvers.Experiments;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

public class DocumentRecordsTests
{
    private static JsonObject ValidExperiment() =>
        Documents.Experiment(5, "running", 100, Documents.Variant(1, null, ("k", 1)));

    [Fact]
    public void A_parameter_starts_on_its_default_and_keeps_its_bound_values()
    {
        var parameter = new Parameter(Documents.Parameter(3, "bannerEnabled", false, (10, true), (11, null)));

        Assert.Equal((3, "bannerEnabled"), (parameter.Id, parameter.Key));
        Assert.False(parameter.SelectedVariant.BoolValue);
        Assert.Equal([10, 11], parameter.ValuesByConditions.Keys.Order());
        Assert.True(parameter.ValuesByConditions[10].Value!.GetValue<bool>());
    }

    [Fact]
    public void A_missing_value_is_none()
    {
        // Unlike the members in the refusal theories, value may be absent. The parameter then
        // holds no value, which reads as empty text.
        var data = Documents.Parameter(1, "k", 5);
        data.Remove("value");

        Assert.Equal("", new Parameter(data).SelectedVariant.StringValue);
    }

    // Each required member, taken away or given the wrong type, makes the record invalid.
    [Theory]
    [InlineData("id", "\"1\"")]
    [InlineData("id", "1.5")]
    [InlineData("id", "4294967296")]
    [InlineData("key", "7")]
    [InlineData("key", "null")]
    [InlineData("description", "false")]
    [InlineData("conditions", "{}")]
    [InlineData("conditions", "[1]")]
    [InlineData("conditions", "[{\"value\":1}]")]
    [InlineData("conditions", "[{\"value\":1,\"condition_id\":2},{\"value\":3,\"condition_id\":2}]")]
    public void Parameters_refuse_missing_and_mistyped_members(string member, string json)
    {
        // Two records are needed, as the edits exclude each other. Among the wrong ids, 1.5 is no
        // whole number and 4294967296 is 2^32, past the range of a 32-bit int. The last conditions
        // case is well formed but binds id 2 twice.
        var missing = Documents.Parameter(1, "k", 1);
        missing.Remove(member);
        var mistyped = Documents.Parameter(1, "k", 1);
        mistyped[member] = JsonNode.Parse(json);

        Assert.Throws<InvalidDataException>(() => new Parameter(missing));
        Assert.Throws<InvalidDataException>(() => new Parameter(mistyped));
    }

    /// <summary>
    /// In the first segments case value is a text where the second has an array; the second leaves
    /// out condition instead. A count written as "1" is refused, so numbers in quotes aren't
    /// converted.
    /// </summary>
    [Theory]
    [InlineData("id", "\"1\"")]
    [InlineData("name", "1")]
    [InlineData("priority", "null")]
    [InlineData("segments", "{}")]
    [InlineData("segments", "[{\"id\":1,\"type\":\"string\",\"value\":\"us\",\"option\":\"x\",\"condition\":\"=\"}]")]
    [InlineData("segments", "[{\"id\":1,\"type\":\"string\",\"value\":[],\"option\":\"x\"}]")]
    [InlineData("performed_events", "[{\"id\":1,\"name\":\"e\",\"count\":\"1\",\"condition\":\"=\"}]")]
    [InlineData("performed_events", "null")]
    public void Conditions_refuse_missing_and_mistyped_members(string member, string json)
    {
        var missing = Documents.Condition(1, 1);
        missing.Remove(member);
        var mistyped = Documents.Condition(1, 1);
        mistyped[member] = JsonNode.Parse(json);

        Assert.Throws<InvalidDataException>(() => new Condition(missing));
        Assert.Throws<InvalidDataException>(() => new Condition(mistyped));
    }

    /// <summary>
    /// A null percentage is refused for the experiment itself, while a variant may have one. The
    /// second variants case leaves use_default_value out of a parameter entry.
    /// </summary>
    [Theory]
    [InlineData("id", "true")]
    [InlineData("status", "0")]
    [InlineData("new_users_only", "\"false\"")]
    [InlineData("percentage", "null")]
    [InlineData("percentage", "\"50\"")]
    [InlineData("variants", "[{\"id\":1,\"name\":\"v\",\"percentage\":\"5\",\"parameters\":[]}]")]
    [InlineData("variants", "[{\"id\":1,\"name\":\"v\",\"percentage\":5,\"parameters\":[{\"key\":\"k\",\"value\":1}]}]")]
    [InlineData("segments", "1")]
    [InlineData("performed_events", "{}")]
    public void Experiments_refuse_missing_and_mistyped_members(string member, string json)
    {
        var missing = ValidExperiment();
        missing.Remove(member);
        var mistyped = ValidExperiment();
        mistyped[member] = JsonNode.Parse(json);

        Assert.Throws<InvalidDataException>(() => new Experiment(missing));
        Assert.Throws<InvalidDataException>(() => new Experiment(mistyped));
    }

    /// <summary>
    /// The digits have to arrive as text: the same 0 as a JSON number is refused by the experiment
    /// theory above.
    /// </summary>
    [Theory]
    [InlineData("running", ExperimentStatus.running)]
    [InlineData("collecting", ExperimentStatus.collecting)]
    [InlineData("skipped", ExperimentStatus.skipped)]
    [InlineData("0", ExperimentStatus.running)]
    [InlineData("1", ExperimentStatus.collecting)]
    [InlineData("2", ExperimentStatus.skipped)]
    public void Statuses_read_by_exact_name_or_number(string status, ExperimentStatus expected)
    {
        var data = ValidExperiment();
        data["status"] = status;

        Assert.Equal(expected, new Experiment(data).Status);
    }

    /// <summary>
    /// Enum.Parse would accept several of these, since it trims blanks and reads 3, 01 and -0 as
    /// numbers, so names and digits have to be compared exactly.
    /// </summary>
    [Theory]
    [InlineData("Running")]
    [InlineData("RUNNING")]
    [InlineData(" running")]
    [InlineData("3")]
    [InlineData("01")]
    [InlineData("-0")]
    [InlineData("")]
    public void Other_status_texts_are_invalid(string status)
    {
        var data = ValidExperiment();
        data["status"] = status;

        Assert.Throws<InvalidDataException>(() => new Experiment(data));
    }

    [Fact]
    public void A_null_variant_weight_reads_as_an_equal_share()
    {
        // Weight 0 marks a variant that shares what the weighted ones leave over.
        var variant = new ExperimentVariant(Documents.Variant(4, null));

        Assert.Equal(0f, variant.Percentage);
    }

    [Fact]
    public void Applying_a_variant_overrides_the_first_parameter_of_each_exact_key()
    {
        // Two parameters share the key a, and A differs in case. The variant's 10 reaches the
        // first a, the second keeps 2 and A keeps 3, while the unknown key is passed over without
        // an error.
        List<Parameter> parameters = [new(Documents.Parameter(1, "a", 1)), new(Documents.Parameter(2, "a", 2)), new(Documents.Parameter(3, "A", 3))];
        var data = Documents.Variant(1, 50, ("a", 10), ("missing", 99));

        new ExperimentVariant(data).Apply(parameters);

        Assert.Equal([10L, 2L, 3L], parameters.Select(p => p.SelectedVariant.LongValue));
    }

    [Fact]
    public void Use_default_value_returns_to_the_default_whatever_was_selected()
    {
        // Default 1, bound value 5 and variant value 10 all differ, so the final 1 shows that the
        // flag beats both the variant's own value and the earlier selection.
        var parameter = new Parameter(Documents.Parameter(1, "a", 1, (7, 5)));
        parameter.SelectValueVariant(5);
        var data = Documents.Variant(1, 50, ("a", 10));
        data["parameters"]![0]!["use_default_value"] = true;

        new ExperimentVariant(data).Apply([parameter]);

        Assert.Equal(1L, parameter.SelectedVariant.LongValue);
    }
}
