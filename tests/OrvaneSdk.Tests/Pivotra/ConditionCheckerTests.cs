/*
 * Pins how conditions judge the facts known about a user: a segment compares one property by type
 * and operator, a performed event compares a counter, and ConditionsChecker combines both kinds.
 * The tests share one set of facts and build each condition through Documents, with value lists
 * written as JSON text because attribute arguments cannot hold nodes. A condition either fits,
 * does not fit, or raises InvalidDataException when a value cannot be read as its type. The last
 * test covers the three-part form of version texts.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions;
using OrvaneSdk.Pivotra.Conditions.Checkers;
using Squishbox.Testing.Pivotra;

namespace OrvaneSdk.Tests.Pivotra;

public class ConditionCheckerTests
{
    /// <summary>
    /// Shared by the tests, which only read it. "geo_city" is present with a null value, which is
    /// not the same as a missing property: with "=" a missing one does not fit, while this one
    /// raises.
    /// </summary>
    private static readonly UserFacts FACTS = new(
        new Dictionary<string, object?>
        {
            ["app_version"] = "1.10.0",
            ["device_country"] = "US",
            ["device_vendor"] = "Samsung",
            ["geo_city"] = null,
            ["session_number"] = 3L,
            ["ratio"] = 0.5,
            ["beta_build"] = "v2.3.4-beta",
            ["four_parts"] = "1.2.3.4",
            ["is_payer"] = true,
            ["tags"] = JsonNode.Parse("[\"a\"]"),
            // A nested value the game set in this run, before a restart turns it into JSON.
            ["profile"] = new OrderedDictionary<string, object?> { ["level"] = 2L, ["name"] = "Zoe" },
        },
        new Dictionary<string, int> { ["level_start"] = 4 });

    // type, option, operator, values as a JSON array, expected fit
    [Theory]
    [InlineData("numeric", "session_number", ">=", "[2]", true)]
    [InlineData("numeric", "session_number", ">", "[3]", false)]
    [InlineData("numeric", "session_number", "<", "[5,1]", true)]
    [InlineData("numeric", "session_number", "<=", "[3]", true)]
    [InlineData("numeric", "session_number", "=", "[3,4]", true)]
    [InlineData("numeric", "session_number", "=", "[4,5]", false)]
    [InlineData("numeric", "session_number", "!=", "[4,5]", true)]
    [InlineData("numeric", "session_number", "!=", "[5,3]", false)]
    [InlineData("numeric", "ratio", "=", "[0.5]", true)]
    [InlineData("numeric", "session_number", "contains", "[3]", false)]
    [InlineData("numeric", "session_number", "not_contains", "[3]", false)]
    [InlineData("numeric", "session_number", "between", "[3]", false)]
    [InlineData("numeric", "session_number", "=", "[]", false)]
    [InlineData("numeric", "session_number", "", "[3]", false)]
    [InlineData("numeric", "missing", "=", "[3]", false)]
    [InlineData("string", "device_country", "=", "[\"us\",\"ca\"]", true)]
    [InlineData("string", "device_country", "!=", "[\"us\"]", false)]
    [InlineData("string", "device_country", "!=", "[\"de\",\"fr\"]", true)]
    [InlineData("string", "device_vendor", "contains", "[\"sam\"]", true)]
    [InlineData("string", "device_vendor", "contains", "[\"xiao\",\"SUNG\"]", true)]
    [InlineData("string", "device_vendor", "not_contains", "[\"sam\"]", false)]
    [InlineData("string", "device_vendor", "not_contains", "[\"apple\"]", true)]
    [InlineData("string", "device_vendor", "contains", "[\"\"]", true)]
    [InlineData("string", "device_vendor", "<", "[\"z\"]", false)]
    [InlineData("string", "session_number", "=", "[\"3\"]", true)]
    [InlineData("string", "is_payer", "=", "[\"true\"]", true)]
    [InlineData("string", "tags", "=", "[\"[\\\"a\\\"]\"]", true)]
    [InlineData("string", "profile", "contains", "[\"\\\"level\\\":2\"]", true)]
    [InlineData("string", "profile", "=", "[\"{\\\"level\\\":2,\\\"name\\\":\\\"zoe\\\"}\"]", true)]
    [InlineData("string", "device_country", "=", "[]", false)]
    [InlineData("version", "app_version", ">=", "[\"1.9\"]", true)]
    [InlineData("version", "app_version", "<", "[\"1.9\"]", false)]
    [InlineData("version", "app_version", ">", "[\"1.10\"]", false)]
    [InlineData("version", "app_version", "<=", "[\"1.10\"]", true)]
    [InlineData("version", "app_version", "=", "[\"2.0\",\"1.10\"]", true)]
    [InlineData("version", "app_version", "!=", "[\"1.10.0\"]", false)]
    [InlineData("version", "beta_build", "=", "[\"2.3.4\"]", true)]
    [InlineData("version", "four_parts", "=", "[\"1.2.3.9\"]", true)]
    [InlineData("version", "four_parts", "<", "[\"1.2.4\"]", true)]
    [InlineData("version", "app_version", "contains", "[\"1\"]", false)]
    [InlineData("version", "app_version", "not_contains", "[\"1\"]", false)]
    [InlineData("boolean", "is_payer", "=", "[true]", false)]
    public void Segments_compare_by_type_and_operator(string type, string option, string op, string values, bool expected)
    {
        // A JsonNode can have only one parent, so each value is cloned out of the parsed array
        // before it goes into the new document. A JSON null is a null reference here, hence the
        // "?.".
        var segment = new SegmentChecker(Documents.Segment(type, option, op, JsonNode.Parse(values)!.AsArray().Select(v => v?.DeepClone()).ToArray()));

        // With several values, "=" fits when one is equal (3 in [3,4]), while "!=" needs none to
        // be equal, so [5,3] fails for 3. For "<" one value that holds is enough: 3 < 5 fits
        // although 3 < 1 does not. An empty list, an unknown type, or an operator the type does
        // not support gives false, even for a negative one such as not_contains on a number.
        Assert.Equal(expected, segment.IsFit(FACTS));
    }

    // Presence decides alone, also for a property whose value is none and with no values at all.
    [Theory]
    [InlineData("set", "geo_city", true)]
    [InlineData("set", "missing", false)]
    [InlineData("not_set", "missing", true)]
    [InlineData("not_set", "geo_city", false)]
    [InlineData("set", "session_number", true)]
    public void Set_and_not_set_ask_only_for_presence(string op, string option, bool expected)
    {
        // "unknown" is in the list because presence must be answered before the type is looked at.
        // No values are passed, which would make a comparing operator fail.
        foreach (var type in new[] { "numeric", "string", "version", "unknown" })
            Assert.Equal(expected, new SegmentChecker(Documents.Segment(type, option, op)).IsFit(FACTS));
    }

    // A value that the type cannot read is a fault of the document: it ends the activation.
    [Theory]
    [InlineData("numeric", "device_country", "[1]")]
    [InlineData("numeric", "session_number", "[\"1\"]")]
    [InlineData("numeric", "session_number", "[null]")]
    [InlineData("numeric", "geo_city", "[1]")]
    [InlineData("string", "geo_city", "[\"x\"]")]
    [InlineData("string", "device_country", "[null]")]
    [InlineData("version", "app_version", "[\"1.99999999999\"]")]
    public void Unreadable_values_raise(string type, string option, string values)
    {
        // A quoted "1" is not accepted as a number, null is unreadable on either side, and
        // 99999999999 is beyond the int limit of 2,147,483,647.
        var segment = new SegmentChecker(Documents.Segment(type, option, "=", JsonNode.Parse(values)!.AsArray().Select(v => v?.DeepClone()).ToArray()));

        // The checker is built outside the lambda, so the error has to come from IsFit;
        // constructing it with a bad document does not throw.
        Assert.Throws<InvalidDataException>(() => segment.IsFit(FACTS));
    }

    /// <summary>
    /// An event that was never reported is not treated as a count of 0: both "&lt; 5" and "!= 5"
    /// fail for it, and only not_set fits. An event with a counter fails not_set.
    /// </summary>
    [Theory]
    [InlineData("level_start", "=", 4, true)]
    [InlineData("level_start", "!=", 4, false)]
    [InlineData("level_start", ">", 3, true)]
    [InlineData("level_start", ">=", 5, false)]
    [InlineData("level_start", "<", 5, true)]
    [InlineData("level_start", "<=", 3, false)]
    [InlineData("level_start", "set", 0, false)]
    [InlineData("level_start", "not_set", 0, false)]
    [InlineData("level_start", "contains", 4, false)]
    [InlineData("level_start", "", 4, false)]
    [InlineData("never_reported", "<", 5, false)]
    [InlineData("never_reported", "!=", 5, false)]
    [InlineData("never_reported", "not_set", 0, true)]
    public void Performed_events_compare_the_counter(string name, string op, int count, bool expected)
    {
        var check = new PerformedEventChecker(Documents.PerformedEvent(name, op, count));

        // Takes the counters alone, where level_start is 4; user properties play no part in this
        // check.
        Assert.Equal(expected, check.IsFit(FACTS.EventCounters));
    }

    [Fact]
    public void A_checker_fits_only_when_every_check_fits()
    {
        var checker = new ConditionsChecker();
        // With no checks set up nothing can fail, so a condition without requirements fits.
        Assert.True(checker.IsFit(FACTS));

        checker.SetupSegmentsCheckers([Documents.Segment("string", "device_country", "=", "us")]);
        checker.SetupPerformedEventCheckers([Documents.PerformedEvent("level_start", ">", 1)]);
        Assert.True(checker.IsFit(FACTS));

        // The counter is 4, so "> 1" held above and "> 10" fails. The segment still fits, which
        // shows that one failing check is enough to reject.
        checker.SetupPerformedEventCheckers([Documents.PerformedEvent("level_start", ">", 10)]);
        Assert.False(checker.IsFit(FACTS));
    }

    /// <summary>
    /// The first run of digits starts the version, and parts are added while a dot and more digits
    /// follow. "build 12.x" gives 12 and stops at the "x"; "1..2" stops at the empty part and gives
    /// 1.0.0. Missing parts become 0 and a fourth is dropped. The Arabic-Indic digit in the last
    /// case is skipped, so only ASCII digits count; a plain \d in a .NET regex would match it.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3.4", "1.2.3")]
    [InlineData("v2.3.4-beta", "2.3.4")]
    [InlineData("7", "7.0.0")]
    [InlineData("build 12.x", "12.0.0")]
    [InlineData("1..2", "1.0.0")]
    [InlineData("release", "0.0.0")]
    [InlineData("", "0.0.0")]
    [InlineData("\u0663.1", "1.0.0")]
    public void Version_texts_are_normalised_to_three_parts(string text, string expected)
    {
        // Text without digits does not raise but becomes 0.0.0, which no other version can be
        // below.
        Assert.Equal(expected, BaseConditionChecker.GetCorrectVersionString(text));
    }
}
