/*
 * Exercises the user properties and event counters that the runtime keeps as JSON text in a
 * preference store: the delayed write, the types after a reload, and recovery from bad text. The
 * constructor starts an SDK over _store, changes are made on the main thread, and StepFor moves
 * simulated time past the write delay before the raw text is checked. Loading happens at start-up,
 * so tests about stored text fill a store first and then start a fixture over it.
 */
using System.Text.Json.Nodes;
using OrvaneSdk.Tests.Support;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;

namespace OrvaneSdk.Tests.Core;

public sealed class UserPropsTests : IDisposable
{
    private const string kProperties = "@ORVANE_SDK/USER_PROPERTIES";
    private const string kCounters = "@ORVANE_SDK/EVENT_COUNTERS";

    /// <summary>
    /// Held outside the fixture so that a second fixture can open the same store and act as the
    /// next run.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private readonly SdkFixture _sdk;

    public UserPropsTests()
    {
        _sdk = new SdkFixture(_store);
        _sdk.Start();
    }

    public void Dispose() => _sdk.Dispose();

    private string Stored(string key) => _store.GetString(key);

    [Fact]
    public void A_tracked_event_is_counted_and_written_200_ms_later()
    {
        // The collector client's own start-up wrote "__last_session__"; let that settle first.
        _sdk.StepFor(1);
        _sdk.OnMain(() => _sdk.Runtime.UserProps.TrackEvent("medal_received"));
        Assert.Equal(1, _sdk.Runtime.UserProps.EventCounters!["medal_received"]);

        _sdk.StepFor(0.15);
        // 0.15 s is short of the 200 ms delay, so the key is still absent and reads as ""; at 0.25
        // s the text is there.
        Assert.Equal("", Stored(kCounters));
        _sdk.StepFor(0.1);
        Assert.Equal("""{"medal_received":1}""", Stored(kCounters));
    }

    [Fact]
    public void A_burst_of_changes_becomes_one_write_after_the_last_with_every_value()
    {
        _sdk.StepFor(1);
        var before = Stored(kProperties);
        foreach (var (name, value) in new (string, object?)[] { ("a", 1), ("b", "x"), ("a", 2.5) })
        {
            _sdk.OnMain(() => _sdk.Runtime.UserProps.SetUserProperty(name, value));
            _sdk.StepFor(0.05);
        }

        // The changes fall at 0, 0.05 and 0.10 s, and the loop ends at 0.15 s. This step reaches
        // 0.25 s, past 200 ms from the first change but only 0.15 s from the last, so nothing may
        // be written yet. The next step makes it 0.25 s from the last.
        _sdk.StepFor(0.1);
        Assert.Equal(before, Stored(kProperties));
        _sdk.StepFor(0.1);
        // Setting "a" again keeps its place before "b". Only the end is compared because earlier
        // properties come first.
        Assert.EndsWith(""","a":2.5,"b":"x"}""", Stored(kProperties), StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_values_come_back_with_their_json_types_in_the_next_run()
    {
        _sdk.OnMain(() =>
        {
            _sdk.Runtime.UserProps.SetUserProperty("int", 3);
            _sdk.Runtime.UserProps.SetUserProperty("float", 1.5f);
            _sdk.Runtime.UserProps.SetUserProperty("flag", true);
            _sdk.Runtime.UserProps.SetUserProperty("none", null);
            _sdk.Runtime.UserProps.SetUserProperty("nested", new JsonObject { ["k"] = 1 });
        });
        // Lets the delayed write happen; without it the next fixture would not find these values.
        _sdk.StepFor(0.3);

        using var next = new SdkFixture(_store);
        next.Start();
        var props = next.Runtime.UserProps.UserProperties!;
        // JSON does not keep the .NET number type: the int returns as long and the float as
        // double, so a cast to the type first set would fail.
        Assert.Equal(3L, Assert.IsType<long>(props["int"]));
        Assert.Equal(1.5, Assert.IsType<double>(props["float"]));
        Assert.Equal(true, props["flag"]);
        Assert.Null(props["none"]);
        Assert.Equal("""{"k":1}""", Assert.IsType<JsonObject>(props["nested"]).ToJsonString());
    }

    [Theory]
    [InlineData(kProperties, "{not json")]
    [InlineData(kCounters, "[1,2]")]
    [InlineData(kCounters, """{"e":"many"}""")]
    public void An_unreadable_stored_text_is_kept_aside_and_start_up_goes_on_empty(string key, string text)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(key, text);
        using var sdk = new SdkFixture(store);

        sdk.Start();

        Assert.True(sdk.Runtime.IsInitialized);
        Assert.Equal(text, store.GetString(key + "/BACKUP"));
        Assert.Single(sdk.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(key[12..], StringComparison.Ordinal));
        var map = key == kCounters ? sdk.Runtime.UserProps.EventCounters!.Count : sdk.Runtime.UserProps.UserProperties!.Count;
        Assert.True(map <= 1); // at most the collector's own "__last_session__"
    }

    [Fact]
    public void Stored_json_null_reads_as_an_empty_map()
    {
        var store = new MemoryPreferenceStore();
        // A stored null is valid and means no entries, so it must not be logged as an error like
        // the unreadable texts above.
        store.SetString(kCounters, "null");
        using var sdk = new SdkFixture(store);
        sdk.Start();
        Assert.Empty(sdk.Runtime.UserProps.EventCounters!);
        Assert.DoesNotContain(sdk.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
