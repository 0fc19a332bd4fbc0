/*
 * Checks the session number, cohort date and retention day that the hub works out at start, and
 * the reports and store writes that follow. Each test starts a fixture at a fixed local time;
 * Restart then gives a second run at a later time that still sees the stored values. The journal
 * holds store writes and provider calls together, so their order is checked too.
 */
using Quillmoor.Analytics.Utils;
using Squishbox.Engine.Logging;

namespace Quillmoor.Analytics.Tests;

public sealed class SessionTests
{
    /// <summary>
    /// Spelled out here and not read from the library, so a changed key, which would cut off
    /// numbers already stored, fails these tests.
    /// </summary>
    private const string SESSION_KEY = "@QM_ANALYTICS/SESSION_NUMBER";

    /// <summary>
    /// The cohort date is stored before session_first goes out, but the session number is stored
    /// last, so a start that fails in between leaves the stored number as it was. session_number is
    /// reported twice as a user property: first alone as an int, then as text among the seven.
    /// </summary>
    [Fact]
    public void First_start_reports_user_property_cohort_event_seven_properties_started_then_stores_the_number()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T14:30:00+01:00").Start();

        const string stamps = "session_number=Text:1, retention_day=Text:0";
        // 10 March is day 31 + 28 + 10 = 69 of 2025 and falls in ISO week 11. The stored
        // 1741613400000 is the same start, 13:30 UTC, in Unix milliseconds.
        const string cohort = "cohort_day=Int32:69, cohort_week=Int32:11, cohort_month=Int32:3, cohort_year=Int32:2025, cohort_date=Text:2025-03-10";
        const string firebaseCohort = "cohort_day=integer:69, cohort_week=integer:11, cohort_month=integer:3, cohort_year=integer:2025, cohort_date=text:2025-03-10";
        Assert.Equal(
        [
            "amplitude.SetUserProperties {session_number=Int32:1}",
            "firebase.SetUserProperty session_number=1",
            "store.SetString @QM_ANALYTICS/COHORT_DATE=1741613400000",
            $"amplitude.LogEvent session_first {{{cohort}, {stamps}}}",
            "appsflyer.SendEvent session_first {cohort_day=69, cohort_week=11, cohort_month=3, cohort_year=2025, cohort_date=2025-03-10, session_number=1, retention_day=0}",
            $"firebase.LogEvent session_first [{firebaseCohort}, session_number=text:1, retention_day=text:0]",
            "amplitude.SetUserProperties {cohort_day=Int32:69}",
            "firebase.SetUserProperty cohort_day=69",
            "amplitude.SetUserProperties {cohort_week=Int32:11}",
            "firebase.SetUserProperty cohort_week=11",
            "amplitude.SetUserProperties {cohort_month=Int32:3}",
            "firebase.SetUserProperty cohort_month=3",
            "amplitude.SetUserProperties {cohort_year=Int32:2025}",
            "firebase.SetUserProperty cohort_year=2025",
            "amplitude.SetUserProperties {cohort_date=Text:2025-03-10}",
            "firebase.SetUserProperty cohort_date=2025-03-10",
            "amplitude.SetUserProperties {session_number=Text:1}",
            "firebase.SetUserProperty session_number=1",
            "amplitude.SetUserProperties {retention_day=Text:0}",
            "firebase.SetUserProperty retention_day=0",
            $"amplitude.LogEvent session_started {{{stamps}}}",
            "appsflyer.SendEvent session_started {session_number=1, retention_day=0}",
            "firebase.LogEvent session_started [session_number=text:1, retention_day=text:0]",
            $"store.SetInt {SESSION_KEY}=1",
        ], rig.Journal.Lines);
        Assert.Equal((1, 0), (rig.Hub.Session.SessionNumber, rig.Hub.Session.RetentionDay));
    }

    /// <summary>
    /// From 10 to 15 March is 5 days, and the stored number 1 becomes 2. The exact list also shows
    /// that the cohort date isn't written again.
    /// </summary>
    [Fact]
    public void Second_start_on_a_later_day_reports_only_started_with_the_day_difference()
    {
        var first = new AnalyticsHubFixture("2025-03-10T14:30:00+01:00").Start();

        var second = first.Restart("2025-03-15T09:00:00+01:00").Start();

        Assert.DoesNotContain(second.Journal.Lines, l => l.Contains("session_first", StringComparison.Ordinal));
        Assert.Equal(
        [
            "amplitude.SetUserProperties {session_number=Int32:2}",
            "firebase.SetUserProperty session_number=2",
            "amplitude.LogEvent session_started {session_number=Text:2, retention_day=Text:5}",
            "appsflyer.SendEvent session_started {session_number=2, retention_day=5}",
            "firebase.LogEvent session_started [session_number=text:2, retention_day=text:5]",
            $"store.SetInt {SESSION_KEY}=2",
        ], second.Journal.Lines);
    }

    [Fact]
    public void Retention_day_counts_from_the_first_starts_utc_date_so_a_start_ahead_of_utc_reads_one_on_the_same_local_day()
    {
        // 01:00 at UTC+3 is still the previous day in UTC.
        var first = new AnalyticsHubFixture("2025-06-02T01:00:00+03:00").Start();

        // 23:00 at UTC+3 is 20:00 UTC on 2 June. Only 22 hours have passed, but the stored date is
        // 1 June in UTC, so the difference is one day.
        var second = first.Restart("2025-06-02T23:00:00+03:00").Start();

        Assert.Equal(1, second.Hub.Session.RetentionDay);
        Assert.Contains("appsflyer.SendEvent session_started {session_number=2, retention_day=1}", second.Journal.Lines);
        Assert.Equal(new DateTimeOffset(2025, 6, 1, 22, 0, 0, TimeSpan.Zero), second.Hub.Session.GetStoredCohortDate());
    }

    /// <summary>
    /// The week follows ISO rules while day and year follow the calendar: 30 December 2024 is in
    /// week 1 yet reports year 2024, and 3 January 2021 is in week 53 yet reports 2021. In the last
    /// row UTC is already Monday 29 December, which is ISO week 1, so 52 proves that the local date
    /// is used.
    /// </summary>
    [Theory]
    [InlineData("2024-12-30T10:00:00+00:00", 1, 365, 2024)]
    [InlineData("2021-01-03T10:00:00+00:00", 53, 3, 2021)]
    [InlineData("2026-12-31T10:00:00+00:00", 53, 365, 2026)]
    [InlineData("2025-12-28T22:00:00-05:00", 52, 362, 2025)]
    public void Cohort_week_is_the_iso_week_of_the_local_date(string localNow, int week, int day, int year)
    {
        var rig = new AnalyticsHubFixture(localNow).Start();

        var cohort = rig.Firebase.Events.Single(e => e.Name == "session_first").Parameters;
        Assert.Equal(week, cohort.Single(p => p.Name == "cohort_week").IntegerValue);
        Assert.Equal(day, cohort.Single(p => p.Name == "cohort_day").IntegerValue);
        Assert.Equal(year, cohort.Single(p => p.Name == "cohort_year").IntegerValue);
    }

    /// <summary>
    /// A stored number of 4 makes this session 5, not a first start, so no session_first is sent
    /// even though the cohort date can't be parsed.
    /// </summary>
    [Fact]
    public void A_later_start_without_a_readable_cohort_date_counts_from_today_and_warns()
    {
        var rig = new AnalyticsHubFixture("2025-03-10T14:30:00+01:00");
        rig.Store.SetInt(SESSION_KEY, 4);
        rig.Store.SetString("@QM_ANALYTICS/COHORT_DATE", "not a number");

        rig.Start();
        var next = rig.Restart("2025-03-12T14:30:00+01:00").Start();

        Assert.Equal((5, 0), (rig.Hub.Session.SessionNumber, rig.Hub.Session.RetentionDay));
        Assert.DoesNotContain(rig.Journal.Lines, l => l.Contains("session_first", StringComparison.Ordinal));
        Assert.Single(rig.Log.Messages(LogLevel.Warning));
        // Two days later the retention day is 2, which shows that the earlier start had stored its
        // own date in place of the unreadable text.
        Assert.Equal((6, 2), (next.Hub.Session.SessionNumber, next.Hub.Session.RetentionDay));
    }

    [Fact]
    public void Storage_keys_live_under_the_library_prefix()
    {
        Assert.Equal("@QM_ANALYTICS/SESSION_NUMBER", AnalyticsStorage.GetKey(AnalyticsSession.kSessionNumber));
        Assert.Equal("@QM_ANALYTICS/COHORT_DATE", AnalyticsStorage.GetKey(AnalyticsSession.kCohortDate));
    }
}
