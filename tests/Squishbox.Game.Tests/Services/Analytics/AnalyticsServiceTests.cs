/*
 * Checks how analytics reports travel from the service to the collector and the three providers.
 * Reports made before start-up are held back and replayed after the session events; later ones go
 * out at once. Each test builds its own AnalyticsFixture, mostly over SecondStartStore, so that
 * the session number is 2 and the retention day 3. Expected lines are compared as whole text,
 * which means that the order of parameters counts as well as their values.
 */
using Configs.Squishes;
using Quillmoor.Analytics;
using Services.Analytics;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Prefs;

namespace Squishbox.Game.Tests.Services.Analytics;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(OrvaneCollection.NAME)]
public class AnalyticsServiceTests
{
    /// <summary>
    /// The alias "animals", not the title "Animals", is what appears in the event names below.
    /// </summary>
    private static readonly SquishesCategory ANIMALS = new("Animals", "animals", new SpriteReference("icons/animals"), []);
    private static readonly SquishConfig CAT = new("cat", SquishAccessType.Free, new SpriteReference("previews/cat"),
        new TemplateReference("toys/cat"), 0);

    /// <summary>A store as the first start left it, three days before the fixture's now.</summary>
    private static MemoryPreferenceStore SecondStartStore()
    {
        // Holds one counted session, so the fixture's start becomes number 2 and sends no
        // session_first. The cohort date is stored as text in Unix milliseconds; from noon UTC on
        // 7 March to 13:30 UTC on 10 March is three days, hence retention_day=3.
        var store = new MemoryPreferenceStore();
        store.SetInt("@QM_ANALYTICS/SESSION_NUMBER", 1);
        store.SetString("@QM_ANALYTICS/COHORT_DATE",
            DateTimeOffset.Parse("2026-03-07T12:00:00Z").ToUnixTimeMilliseconds().ToString());
        return store;
    }

    [Fact]
    public void Reports_before_start_up_reach_the_providers_after_the_session_event_in_order_with_that_starts_stamps()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        fixture.Service.TrackEvent("main_menu", "opened", null, null);
        fixture.Service.TrackEvent("rate_us", "shown", new() { ["source"] = "menu" }, null);
        // The caller's own session_number of "99" must lose to the stamp, so the event is expected
        // with 2.
        fixture.Service.TrackEvent("session_number", "ignored", new() { ["session_number"] = "99" }, null);
        // Shows that the reports are really held back; without this check, sending them early
        // could go unnoticed.
        Assert.Empty(fixture.Providers.Events);

        fixture.Bootstrap();

        Assert.Equal(
        [
            "session_started {session_number=2, retention_day=3}",
            "main_menu_opened {session_number=2, retention_day=3}",
            "rate_us_shown {source=menu, session_number=2, retention_day=3}",
            "session_number_ignored {session_number=2, retention_day=3}",
        ], fixture.AmplitudeEvents);
        // The collector has to get the same events in the same order as Amplitude; only the names
        // are compared here.
        Assert.Equal(["session_started", "main_menu_opened", "rate_us_shown", "session_number_ignored"],
            fixture.Sdk.QueuedEvents);
    }

    [Fact]
    public void On_a_first_start_deferred_reports_follow_both_session_events()
    {
        // The store is empty, which makes this session number 1 and its cohort date the fixture's
        // own date.
        using var fixture = new AnalyticsFixture();
        fixture.Service.TrackEvent("main_menu", "opened", null, null);

        fixture.Bootstrap();

        // 10 March 2026 is day 31 + 28 + 10 = 69 of the year and falls in week 11. The cohort
        // fields belong to session_first alone, while the two stamps are on all three events.
        Assert.Equal(
        [
            "session_first {cohort_day=69, cohort_week=11, cohort_month=3, cohort_year=2026, cohort_date=2026-03-10, session_number=1, retention_day=0}",
            "session_started {session_number=1, retention_day=0}",
            "main_menu_opened {session_number=1, retention_day=0}",
        ], fixture.AmplitudeEvents);
    }

    [Fact]
    public void Modules_start_in_fixed_order_and_receive_events_and_user_properties_in_that_order()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());

        fixture.Bootstrap();

        var hub = fixture.Container.Resolve<AnalyticsHub>();
        // The order of this list is the order of delivery, so the collector's module gets an event
        // before the providers do.
        Assert.Equal(["TallycartAnalyticsModule", "AmplitudeAnalyticsModule", "AppsFlyerAnalyticsModule", "FirebaseAnalyticsModule"],
            hub.EventsTrackers.Select(m => m.GetType().Name));
        Assert.Equal(["TallycartAnalyticsModule", "AmplitudeAnalyticsModule", "FirebaseAnalyticsModule"],
            hub.UserPropsTrackers.Select(m => m.GetType().Name));
        Assert.True(fixture.Sdk.Tallycart.IsRunning);
        // The journal shows three stages: the modules start, the user properties are set, and then
        // the session event goes out. The collector's module does not write here, so its place is
        // checked through the lists above.
        Assert.Equal(
        [
            "amplitude.SetTrackingSessionEvents True",
            "amplitude.UseAdvertisingIdForDeviceId",
            "amplitude.Init amp-key",
            "appsflyer.InitSdk af-dev-key com.example.squishbox",
            "appsflyer.StartSdk",
            // AppsFlyer takes no user properties.
            "amplitude.SetUserProperties {session_number=2}",
            "firebase.SetUserProperty session_number=2",
            "amplitude.LogEvent session_started {session_number=2, retention_day=3}",
            "appsflyer.SendEvent session_started {session_number=2, retention_day=3}",
            "firebase.LogEvent session_started {session_number=2, retention_day=3}",
        ], fixture.Providers.Journal);
    }

    [Fact]
    public void The_attribution_fill_runs_unawaited_and_sets_the_placeholder_status_after_its_time_out()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        fixture.Bootstrap();
        // Drops the start-up lines, so that what follows holds only what the stepped frames add.
        fixture.Providers.Journal.Clear();

        // Nothing may happen by 7.5 seconds and the placeholder must be there by 8.5, which
        // brackets the time-out without fixing it to a single frame. Bootstrap has already
        // returned by now, so start-up did not wait for the attribution.
        fixture.Headless.StepFor(7.5);
        Assert.Empty(fixture.Providers.Journal);
        fixture.Headless.StepFor(1);

        Assert.Equal(
        [
            "amplitude.SetUserProperties {af_status=NotFetchedByTimeout}",
            "firebase.SetUserProperty af_status=NotFetchedByTimeout",
        ], fixture.Providers.Journal);
    }

    [Fact]
    public void After_start_up_reports_pass_straight_through()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        fixture.Bootstrap();

        // The "optional" option keeps this event from Amplitude, while AppsFlyer and Firebase
        // still get it. The option itself does not show up among the parameters.
        fixture.Service.TrackEvent("cross_promo", "clicked", null, new() { ["optional"] = true });
        fixture.Service.TrackEvent("rate_us", "closed", null, null);

        // The session event from start-up is filtered out, leaving two lines for the optional
        // report and three for the ordinary one.
        Assert.Equal(
        [
            "appsflyer.SendEvent cross_promo_clicked {session_number=2, retention_day=3}",
            "firebase.LogEvent cross_promo_clicked {session_number=2, retention_day=3}",
            "amplitude.LogEvent rate_us_closed {session_number=2, retention_day=3}",
            "appsflyer.SendEvent rate_us_closed {session_number=2, retention_day=3}",
            "firebase.LogEvent rate_us_closed {session_number=2, retention_day=3}",
        ], fixture.Providers.Events.Where(l => !l.Contains("session_started", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_start_up_a_provider_failing_on_a_report_is_logged_and_the_caller_goes_on()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        fixture.Bootstrap();
        // Set after start-up, so the failure hits a direct report and not a replayed one.
        fixture.Providers.FailOnEvent = "rate_us_shown";

        fixture.Service.TrackEvent("rate_us", "shown", null, null);
        fixture.Service.TrackEvent("rate_us", "closed", null, null);

        // The failing report still reaches the collector, which comes before Amplitude in the
        // module order, and the next report is unaffected.
        Assert.Equal(["session_started", "rate_us_shown", "rate_us_closed"], fixture.Sdk.QueuedEvents);
        Assert.Contains(fixture.Log.Entries, e => e.Exception?.Message == "Amplitude failed on rate_us_shown");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_event_is_reported_under_the_categorys_item_name_with_the_squish_alias(bool beforeStartUp)
    {
        // Both cases expect the same lines: a deferred item event must come out just like a direct
        // one, apart from the moment it is sent.
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        if (!beforeStartUp)
            fixture.Bootstrap();

        fixture.Service.TrackItemEvent(ANIMALS, CAT, "opened", null);
        fixture.Service.TrackItemEvent(ANIMALS, CAT, "medal_received", new() { ["progress"] = 3 });
        if (beforeStartUp)
            fixture.Bootstrap();

        // The name is built from "item", the category alias and the action, as in
        // item_animals_opened. The squish alias follows the caller's parameters as item_name, and
        // the stamps come last.
        Assert.Equal(
        [
            "item_animals_opened {item_name=cat, session_number=2, retention_day=3}",
            "item_animals_medal_received {progress=3, item_name=cat, session_number=2, retention_day=3}",
        ], fixture.AmplitudeEvents.Where(l => l.StartsWith("item_", StringComparison.Ordinal)));
        // The recorder writes the int type in Firebase's line, so this also checks that the number
        // 3 was not turned into text on the way.
        Assert.Contains("firebase.LogEvent item_animals_medal_received {progress=int:3, item_name=cat, session_number=2, retention_day=3}",
            fixture.Providers.Journal);
    }

    [Fact]
    public void An_item_event_whose_caller_supplied_item_name_is_refused()
    {
        using var fixture = new AnalyticsFixture();

        // Thrown to the caller at the call itself, even though start-up has not run and the event
        // would otherwise be deferred.
        Assert.Throws<ArgumentException>(() =>
            fixture.Service.TrackItemEvent(ANIMALS, CAT, "opened", new() { ["item_name"] = "dog" }));
    }

    [Fact]
    public void A_failed_start_up_keeps_reports_deferred()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        var service = fixture.Container.Resolve<AnalyticsService>();
        Assert.Same(fixture.Service, service);
        fixture.Service.TrackEvent("main_menu", "opened", null, null);
        // Starts the SDK alone, because the fixture's Bootstrap asserts that the service starts
        // successfully, which is just what must not happen here.
        fixture.StartSdk();
        fixture.Providers.FailOn = "firebase";

        var startUp = service.Bootstrap();
        // Task.Exception is an AggregateException, so the provider's own error is one level down.
        Assert.Equal("Firebase is broken", startUp.Exception?.InnerException?.Message);
        // Tracked after the failure, to show that the service still defers instead of sending to
        // modules that are only partly started.
        fixture.Service.TrackEvent("rate_us", "shown", null, null);

        Assert.DoesNotContain(fixture.Sdk.QueuedEvents, e => e.StartsWith("main_menu", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Providers.Journal, l => l.Contains("main_menu", StringComparison.Ordinal) || l.Contains("rate_us", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replayed_report_that_a_provider_fails_on_is_logged_and_the_later_ones_still_go_out()
    {
        using var fixture = new AnalyticsFixture(store: SecondStartStore());
        fixture.Service.TrackEvent("rate_us", "shown", null, null);
        fixture.Service.TrackEvent("rate_us", "closed", null, null);
        // Set before Bootstrap, so the failure occurs while the deferred reports are replayed.
        fixture.Providers.FailOnEvent = "rate_us_shown";

        fixture.Bootstrap();

        Assert.Equal(["session_started", "rate_us_shown", "rate_us_closed"], fixture.Sdk.QueuedEvents);
        // Only the failing event is missing from Amplitude; the one queued behind it still
        // arrives.
        Assert.Equal(
        [
            "session_started {session_number=2, retention_day=3}",
            "rate_us_closed {session_number=2, retention_day=3}",
        ], fixture.AmplitudeEvents);
        Assert.Contains(fixture.Log.Entries, e => e.Exception?.Message == "Amplitude failed on rate_us_shown");
    }
}
