/*
 * Covers how lists of remote records are parsed from JSON text that is edited outside the game.
 * Each test passes a literal to RemoteRecords.ParseList for one record type and checks the
 * members. Together they fix what is tolerated, such as other letter case, unknown or missing
 * members and numbers for enumerations, and what must fail with a JsonException.
 */
using System.Text.Json;
using Configs.RemoteConfig;
using Configs.RemoteConfig.Data.Notifications;
using Configs.RemoteConfig.Data.Offers;
using Configs.RemoteConfig.Data.Squishes;
using Configs.Squishes;

namespace Squishbox.Game.Tests.Configs.RemoteConfig;

public class RemoteRecordsTests
{
    /// <summary>
    /// Names match without case, numbers may also be quoted, and a missing type falls back to the
    /// zero value, which is Free.
    /// </summary>
    [Theory]
    [InlineData("""[{"alias":"bear","type":"Ads"}]""", SquishAccessType.Ads)]
    [InlineData("""[{"alias":"bear","type":"ads"}]""", SquishAccessType.Ads)]
    [InlineData("""[{"alias":"bear","type":1}]""", SquishAccessType.Ads)]
    [InlineData("""[{"alias":"bear","type":"1"}]""", SquishAccessType.Ads)]
    [InlineData("""[{"alias":"bear","type":0}]""", SquishAccessType.Free)]
    [InlineData("""[{"alias":"bear"}]""", SquishAccessType.Free)]
    public void Enumerations_read_by_name_or_number(string json, SquishAccessType expected)
    {
        Assert.Equal(expected, RemoteRecords.ParseList<SquishAccessTypeOverride>(json).Single().Type);
    }

    [Fact]
    public void Names_match_exactly_first_and_otherwise_without_case()
    {
        // In the second record both spellings are present and the exact "alias" wins over "Alias".
        // The first record has no exact match and is read without case; the third ignores an
        // unknown member and leaves the number at 0.
        var records = RemoteRecords.ParseList<SquishNumToOpenOverride>("""
            [{"ALIAS":"loud","Num":3}, {"Alias":"wrong","alias":"exact","num":4}, {"alias":"cub","extra":true}]
            """);

        Assert.Equal([("loud", 3), ("exact", 4), ("cub", 0)], records.Select(r => (r.Alias, r.Num)));
    }

    [Fact]
    public void Missing_members_stay_at_zero()
    {
        var notification = RemoteRecords.ParseList<WeeklyNotification>("""[{"hours":9}]""").Single();

        // Only the hours are given, so the other numbers are 0 and the nested record is null.
        Assert.Equal((9, 0, 0, null), (notification.Hours, notification.DayOfWeek, notification.Minutes, notification.NotificationVariant));
        // A missing array is null, not empty, so code that walks the order must allow for null.
        Assert.Null(RemoteRecords.ParseList<SquishesSortingOverride>("[{}]").Single().SquishesOrder);
    }

    [Fact]
    public void Nested_records_and_arrays_are_read()
    {
        var records = RemoteRecords.ParseList<SquishesSortingOverride>("""[{"categoryAlias":"animals","squishesOrder":["cat","bear"]}]""");
        // The title is matched without case inside the nested record as well, so the name rule
        // holds below the top level.
        var notification = RemoteRecords.ParseList<WeeklyNotification>("""[{"notificationVariant":{"Title":"Hi","description":"Come back"}}]""").Single();

        Assert.Equal(["cat", "bear"], records.Single().SquishesOrder!);
        Assert.Equal(("Hi", "Come back"), (notification.NotificationVariant!.Title, notification.NotificationVariant.Description));
    }

    // A feature's value is any JSON value, kept as its text form.
    [Theory]
    [InlineData("\"on\"", "on")]
    [InlineData("3", "3")]
    [InlineData("true", "True")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    [InlineData("null", null)]
    public void Feature_values_are_kept_as_text(string value, string? expected)
    {
        // With two dollar signs only the double braces insert the value; single braces are plain
        // JSON. The value is inserted as raw JSON, so the text case brings its own quotes.
        var offer = RemoteRecords.ParseList<Offer>($$"""[{"id":"no_ads","type":"Ads","features":[{"type":0,"Value":{{value}}}]}]""").Single();

        Assert.Equal(("no_ads", OfferType.Ads), (offer.Id, offer.Type));
        // A JSON true becomes "True" with a capital, as .NET writes booleans, an object keeps its
        // JSON text, and a JSON null stays null instead of becoming text.
        Assert.Equal((FeatureType.NoAds, expected), (offer.Features!.Single().Type, offer.Features!.Single().Value));
    }

    /// <summary>
    /// The cases are an object in place of the list, an element that is no object, a number member
    /// holding other text, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    [InlineData("[{\"num\":\"x\"}]")]
    [InlineData("not json")]
    public void Unreadable_lists_fail_so_the_reader_can_fall_back(string json)
    {
        // ThrowsAny also accepts derived types, which matters because the JSON reader throws its
        // own subclass of JsonException for malformed text.
        Assert.ThrowsAny<JsonException>(() => RemoteRecords.ParseList<SquishNumToOpenOverride>(json));
    }
}
