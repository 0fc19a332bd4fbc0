/*
 * Checks how the hub spreads reports over registered modules and which values its parameter table
 * takes. Some tests use the full fixture with its three provider modules; the others build a bare
 * hub and register ThrowingModule, which notes each call and can then throw. The table tests cover
 * accepted kinds, key order and text forms, on which the modules' output depends.
 */
using Quillmoor.Analytics.Modules;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Testing.Time;

namespace Quillmoor.Analytics.Tests;

public sealed class HubTests
{
    /// <summary>
    /// This hub has no modules and isn't initialized, so a test sees only what it registers and no
    /// session reports.
    /// </summary>
    private static AnalyticsHub NewHub() =>
        new(new MemoryPreferenceStore(), new FixedTime("2025-03-10T12:00:00+00:00"), new MemoryLog());

    [Fact]
    public void Modules_join_the_list_of_each_capability_they_have_in_registration_order()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00").InitializeModules();
        var hub = rig.Hub;
        // Typing the three modules as object lets one expected list be compared with tracker lists
        // of different interface types.
        object amplitude = rig.AmplitudeModule, appsFlyer = rig.AppsFlyerModule, firebase = rig.FirebaseModule;

        Assert.Equal([amplitude, appsFlyer, firebase], hub.UserIdTrackers);
        Assert.Equal([amplitude, firebase], hub.UserPropsTrackers);
        Assert.Equal([appsFlyer, firebase], hub.ScreensTrackers);
        Assert.Equal([amplitude, appsFlyer, firebase], hub.EventsTrackers);
        Assert.Empty(hub.NotificationsTrackers);
        Assert.Equal([appsFlyer], hub.ProductViewTrackers);
    }

    /// <summary>
    /// Registration doesn't remove duplicates. Both trackers finish the event before the property
    /// is reported, hence the two event lines ahead of the two property lines.
    /// </summary>
    [Fact]
    public void A_module_registered_twice_receives_every_report_twice()
    {
        var hub = NewHub();
        var module = new ThrowingModule("twice", null);
        hub.RegisterAnalyticsModule(module);
        hub.RegisterAnalyticsModule(module);

        hub.TrackEvent("a", "b");
        hub.SetUserProperty("p", 1);

        Assert.Equal(["twice event a_b", "twice event a_b", "twice prop p", "twice prop p"], module.Received);
    }

    [Fact]
    public void A_module_that_throws_ends_the_fan_out_there_and_the_error_reaches_the_caller()
    {
        var hub = NewHub();
        // All three modules write to this one list, so it shows the order across modules and where
        // the fan-out stopped.
        var received = new List<string>();
        var boom = new InvalidOperationException("provider down");
        hub.RegisterAnalyticsModule(new ThrowingModule("first", null, received));
        hub.RegisterAnalyticsModule(new ThrowingModule("broken", boom, received));
        hub.RegisterAnalyticsModule(new ThrowingModule("last", null, received));

        // Assert.Same requires the very exception the module threw, so the hub may not wrap it.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => hub.TrackEvent("rate_us", "shown")));
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => hub.SetUserProperty("p", true)));
        // The bulk call goes property by property, not module by module: x reaches first and
        // broken, the throw ends the call, and y reaches nobody.
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(
            () => hub.SetUserPropertiesBulk(new ParameterTable { { "x", 1 }, { "y", 2 } })));

        Assert.Equal(
        [
            "first event rate_us_shown", "broken event rate_us_shown",
            "first prop p", "broken prop p",
            "first prop x", "broken prop x",
        ], received);
    }

    /// <summary>
    /// The hub writes into the caller's own table. The 99 becomes the text "1" and keeps its first
    /// position, level stays second, and the absent retention_day is appended.
    /// </summary>
    [Fact]
    public void A_callers_session_figures_are_replaced_in_place_by_the_hubs_texts()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T12:00:00+00:00").Start();
        // Drops the lines from start-up so that index 0 is the Amplitude line of the event below.
        rig.Journal.Lines.Clear();
        var parameters = new ParameterTable { { "session_number", 99 }, { "level", 3 } };

        rig.Hub.TrackEvent("level", "done", parameters);

        Assert.Equal("amplitude.LogEvent level_done {session_number=Text:1, level=Int32:3, retention_day=Text:0}",
            rig.Journal.Lines[0]);
        Assert.Equal("1", parameters["session_number"]);
    }

    /// <summary>
    /// The kinds are int, long, float, double, string and bool. DateTime, decimal and Guid are
    /// refused, and null gets the more specific ArgumentNullException, which Assert.Throws tells
    /// apart because it matches the exact type.
    /// </summary>
    [Fact]
    public void Only_the_six_value_kinds_are_accepted()
    {
        var hub = NewHub();
        var table = new ParameterTable();

        Assert.Throws<ArgumentException>(() => table.Add("when", DateTime.UnixEpoch));
        Assert.Throws<ArgumentException>(() => table["amount"] = 1.5m);
        Assert.Throws<ArgumentNullException>(() => table.Add("none", null!));
        // No module is registered on this hub, so the refusal comes from the hub's side and not
        // from a provider.
        Assert.Throws<ArgumentException>(() => hub.SetUserProperty("id", Guid.Empty));
    }

    /// <summary>
    /// Setting an existing key through the indexer may change its value and kind (1 becomes 2L) but
    /// not its place, while Add throws on a key already there. Providers list parameters in this
    /// order, so exact comparisons rely on it.
    /// </summary>
    [Fact]
    public void The_table_keeps_first_insertion_order_and_refuses_a_second_add_of_a_key()
    {
        var table = new ParameterTable { { "b", 1 }, { "a", "x" } };
        table["b"] = 2L;
        table["c"] = false;

        Assert.Equal(["b", "a", "c"], table.Keys);
        Assert.Equal(2L, table["b"]);
        Assert.Throws<ArgumentException>(() => table.Add("a", "y"));
    }

    /// <summary>
    /// German formatting would write 0.1 as "0,1", so these rows fail if the current culture is
    /// used. The 0.1f row also requires float formatting, since widening to double first would show
    /// extra digits.
    /// </summary>
    [Theory]
    [InlineData(7, "7")]
    [InlineData(-1234567890123L, "-1234567890123")]
    [InlineData(0.1f, "0.1")]
    [InlineData(2.5e-7, "2.5E-07")]
    [InlineData(true, "True")]
    [InlineData("text", "text")]
    public void Text_forms_are_culture_independent(object value, string text)
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(text, ParameterValue.ToText(value));
        }
        finally
        {
            // The thread may go on to run other tests, so the culture is restored even when the
            // assertion fails.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Notes each call before it throws, so the failing module's own call is in the record. With a
    /// null error it only records, and without a list it keeps one of its own.
    /// </summary>
    private sealed class ThrowingModule(string name, Exception? error, List<string>? received = null)
        : IEventsTracker, IUserPropsTracker
    {
        public List<string> Received { get; } = received ?? [];

        public void TrackEvent(string category, string action, ParameterTable parameters, ParameterTable? options)
        {
            Received.Add($"{name} event {category}_{action}");
            if (error is not null)
                throw error;
        }

        public void SetUserProperty(string propName, object value)
        {
            Received.Add($"{name} prop {propName}");
            if (error is not null)
                throw error;
        }
    }
}
