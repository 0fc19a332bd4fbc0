/*
 * Checks how a posted configuration form is applied to the stored JSON document. The helper at the
 * end renders the real form for the sample document and collects the fields a browser would send;
 * each test changes some of them, passes them to ConfigFormReader.Apply and inspects the returned
 * document. Because the fields come from the renderer, a field name changed on one side only makes
 * these tests fail.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using OrvaneSdk.Pivotra;
using Squishbox.Services.Dashboard.Config;

namespace Squishbox.Services.Dashboard.Tests.Config;

public sealed class ConfigFormReaderTests
{
    /// <summary>
    /// One mutable tree serves all tests, so Apply has to work on a copy: an edit in place would
    /// leak into the other cases.
    /// </summary>
    private static readonly JsonObject DOCUMENT = (JsonObject)JsonNode.Parse(SampleData.DOCUMENT)!;

    [Fact]
    public void Unchanged_form_gives_back_the_same_document()
    {
        var result = ConfigFormReader.Apply(DOCUMENT, FormOf(DOCUMENT));

        Assert.True(JsonNode.DeepEquals(DOCUMENT, result));
    }

    [Fact]
    public void Condition_values_are_bound_replaced_and_unbound_without_touching_what_the_form_does_not_show()
    {
        var fields = Fields(DOCUMENT);
        // The number after p, e, v or o is a position in the document's list, counted from 0,
        // while the value posted as p1.c1 comes back below with condition_id 1.
        fields["p0.c1"] = "";                 // unbind "bunny" from condition 1
        fields["p1.c1"] = "12";               // bind a new value
        fields["e0.v1.percentage"] = "";      // equal share
        fields["e0.status"] = "collecting";
        // A browser sends nothing for a cleared checkbox, so a missing field must be read as false
        // and not as "unchanged".
        fields.Remove("e0.new_users_only");

        var result = ConfigFormReader.Apply(DOCUMENT, new FormCollection(fields));

        var parameters = result["remote_config"]!["parameters"]!.AsArray();
        Assert.Empty(parameters[0]!["conditions"]!.AsArray());
        Assert.Equal(12, parameters[1]!["conditions"]![0]!["value"]!.GetValue<int>());
        Assert.Equal(1, parameters[1]!["conditions"]![0]!["condition_id"]!.GetValue<int>());
        var experiment = result["experiments"]![0]!;
        Assert.Null(experiment["variants"]![1]!["percentage"]);
        Assert.Equal("collecting", experiment["status"]!.GetValue<string>());
        Assert.False(experiment["new_users_only"]!.GetValue<bool>());
        // The form has no field for segments, so they can only come through if Apply starts from
        // the old document and does not build a new one from the fields.
        Assert.True(JsonNode.DeepEquals(DOCUMENT["experiments"]![0]!["segments"], experiment["segments"]));
        ConfigDocument.Validate(result);
    }

    [Fact]
    public void New_parameters_get_the_next_id_and_removed_ones_go()
    {
        var fields = Fields(DOCUMENT);
        fields["new.key"] = "bannerEnabled";
        fields["new.value"] = "false";
        fields["p2.remove"] = "on";

        var result = ConfigFormReader.Apply(DOCUMENT, new FormCollection(fields));

        var parameters = result["remote_config"]!["parameters"]!.AsArray();
        Assert.Equal(["onboardingSquishAlias", "squishLevelGoal", "bannerEnabled"], parameters.Select(p => p!["key"]!.GetValue<string>()));
        // The new parameter stands third but gets id 4, so ids do not follow positions and stay
        // stable when a neighbour is removed.
        Assert.Equal(4, parameters[2]!["id"]!.GetValue<int>());
        Assert.False(parameters[2]!["value"]!.GetValue<bool>());
        ConfigDocument.Validate(result);
    }

    /// <summary>
    /// Each case spoils one field of an otherwise valid form. The reason names the item by its key
    /// or name, not by the field's. An empty share is refused for an experiment, although for a
    /// variant it means an equal share.
    /// </summary>
    [Theory]
    [InlineData("p0.value", "bunny", "The default value of \"onboardingSquishAlias\" is not JSON")]
    [InlineData("c0.priority", "first", "The priority of condition \"returning players\" must be a whole number")]
    [InlineData("e0.percentage", "", "The share of experiment \"Medal goal 8 against 10\" must be a number")]
    [InlineData("e0.v1.o0.value", "[1,", "The value of \"squishLevelGoal\" in variant \"goal 8\" is not JSON")]
    public void Unreadable_fields_are_named_in_the_reason(string field, string value, string reason)
    {
        var fields = Fields(DOCUMENT);
        fields[field] = value;

        var error = Assert.Throws<InvalidDataException>(() => ConfigFormReader.Apply(DOCUMENT, new FormCollection(fields)));

        // Only the start is compared, which leaves room for details after it.
        Assert.StartsWith(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Empty_value_field_leaves_the_value_out()
    {
        var fields = Fields(DOCUMENT);
        fields["p1.value"] = " ";

        var result = ConfigFormReader.Apply(DOCUMENT, new FormCollection(fields));

        // ContainsKey tells a missing key from a key holding null; reading the value would give
        // null for both.
        Assert.False(result["remote_config"]!["parameters"]![1]!.AsObject().ContainsKey("value"));
    }

    private static FormCollection FormOf(JsonObject document) => new(Fields(document));

    // The fields the form draws for this document, with their shown values, as a browser would post them.
    private static Dictionary<string, StringValues> Fields(JsonObject document)
    {
        var html = new ConfigForm(document, null).Render(Markup.Html.Empty, 1).Markup;
        var fields = new Dictionary<string, StringValues>();
        // The pattern ends an input at the first >, so it relies on the form writing that
        // character encoded inside attribute values.
        foreach (System.Text.RegularExpressions.Match input in System.Text.RegularExpressions.Regex.Matches(html, "<input ([^>]*)>"))
        {
            var attributes = input.Groups[1].Value;
            var name = Attribute(attributes, "name");
            if (name is null)
                continue;
            if (attributes.Contains("type=\"checkbox\"", StringComparison.Ordinal))
            {
                // A ticked box without a value of its own is posted as "on"; an unticked one is
                // left out of the dictionary altogether.
                if (attributes.Contains(" checked", StringComparison.Ordinal))
                    fields[name] = "on";
                continue;
            }
            // Values holding JSON text have their quotes encoded in the markup; decoding gives
            // back what the browser would send. An input without a value attribute posts an empty
            // string.
            fields[name] = System.Net.WebUtility.HtmlDecode(Attribute(attributes, "value") ?? "");
        }
        // Singleline lets the lazy match cross line breaks to the selected option. Every select
        // must have one, or the match would run on into the next select.
        foreach (System.Text.RegularExpressions.Match select in System.Text.RegularExpressions.Regex.Matches(html, "<select name=\"([^\"]+)\">.*?<option selected>([^<]+)</option>", System.Text.RegularExpressions.RegexOptions.Singleline))
            fields[select.Groups[1].Value] = select.Groups[2].Value;
        return fields;
    }

    private static string? Attribute(string attributes, string name)
    {
        // The name must follow a space or the start, so looking for "name" does not match the end
        // of an attribute such as data-name.
        var match = System.Text.RegularExpressions.Regex.Match(attributes, $"(?:^|\\s){name}=\"([^\"]*)\"");
        return match.Success ? match.Groups[1].Value : null;
    }
}
