/*
 * Checks which value a parameter takes when several conditions of the document could decide it.
 * Each test builds conditions and parameters with the Documents helpers, lets a ConditionsResolver
 * change the parameters in place, and then reads SelectedVariant or expects a failure. The user's
 * facts come through a delegate, so a test supplies the properties its segments look at, or
 * NoFacts where none matter.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Parameters;
using OrvaneSdk.Pivotra.Resolvers.Conditions;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

public class ConditionsResolverTests
{
    // Condition A (priority 2) binds 2, condition B (priority 1) binds 3; the default is 1.
    [Theory]
    [InlineData(true, true, 3L)]
    [InlineData(true, false, 2L)]
    [InlineData(false, true, 3L)]
    [InlineData(false, false, 1L)]
    public void The_fitting_condition_of_lowest_priority_wins(bool aFits, bool bFits, long expected)
    {
        var resolver = new ConditionsResolver([
            Documents.Condition(1, 2, Documents.Segment("string", "a", "set")),
            Documents.Condition(2, 1, Documents.Segment("string", "b", "set")),
        ]);
        // Each pair binds a condition id to a value, so condition 1 gives 2 and condition 2 gives
        // 3. With both facts set the result is 3, although condition 1 stands first in both lists.
        List<Parameter> parameters = [new(Documents.Parameter(1, "p", 1, (1, 2), (2, 3)))];
        var properties = new Dictionary<string, object?>();
        if (aFits)
            properties["a"] = "yes";
        if (bFits)
            properties["b"] = "yes";

        resolver.ResolveConditions(parameters, () => new UserFacts(properties, new Dictionary<string, int>()));

        Assert.Equal(expected, parameters[0].SelectedVariant.LongValue);
    }

    [Fact]
    public void Conditions_of_equal_priority_keep_document_order()
    {
        // Neither condition has a segment, so both fit. The parameter lists its bindings as 9 then
        // 8, the reverse of the document, so a choice by binding order would give 9.
        var resolver = new ConditionsResolver([Documents.Condition(8, 1), Documents.Condition(9, 1)]);
        List<Parameter> parameters = [new(Documents.Parameter(1, "p", 1, (9, 9), (8, 8)))];

        resolver.ResolveConditions(parameters, NoFacts);

        Assert.Equal(8L, parameters[0].SelectedVariant.LongValue);
    }

    [Fact]
    public void A_condition_is_checked_only_for_parameters_that_bind_it()
    {
        // The faulty check (a text compared as a number) would fail the activation if it ran.
        var resolver = new ConditionsResolver([Documents.Condition(1, 1, Documents.Segment("numeric", "c", "=", 1))]);
        List<Parameter> parameters = [new(Documents.Parameter(1, "p", 1, (2, 5)))];
        var facts = new UserFacts(new Dictionary<string, object?> { ["c"] = "text" }, new Dictionary<string, int>());

        resolver.ResolveConditions(parameters, () => facts);
        // The second parameter binds condition 1, so this run has to compare "text" with 1.
        parameters.Add(new Parameter(Documents.Parameter(2, "q", 1, (1, 5))));

        Assert.Throws<InvalidDataException>(() => resolver.ResolveConditions(parameters, () => facts));
    }

    [Fact]
    public void A_value_bound_to_a_condition_the_document_lacks_is_never_selected()
    {
        var resolver = new ConditionsResolver(new JsonArray());
        List<Parameter> parameters = [new(Documents.Parameter(1, "p", 1, (4, 5)))];

        resolver.ResolveConditions(parameters, NoFacts);

        Assert.Equal(1L, parameters[0].SelectedVariant.LongValue);
    }

    private static UserFacts NoFacts() => new(new Dictionary<string, object?>(), new Dictionary<string, int>());
}
