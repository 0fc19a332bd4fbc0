/*
 * Reads Analytics.Hub again on every session call and keeps no state of its own, so the hub must
 * be usable by then; only the week-of-year calculation goes to a static AnalyticsSession method
 * and needs no hub.
 */
namespace Quillmoor.Analytics.Utils;

/// <summary>Static façade over the session of the process-wide hub (<see cref="Analytics.Hub"/>).</summary>
public static class Session
{
    public static void Initialize() => Analytics.Hub.Session.Initialize();

    public static int GetSessionNumber() => Analytics.Hub.Session.SessionNumber;

    public static int GetRetentionDay() => Analytics.Hub.Session.RetentionDay;

    public static DateTimeOffset? GetStoredCohortDate() => Analytics.Hub.Session.GetStoredCohortDate();

    public static void SetStoredCohortDate(DateTimeOffset cohortDate) =>
        Analytics.Hub.Session.SetStoredCohortDate(cohortDate);

    public static int GetIso8601WeekOfYear(DateTime time) => AnalyticsSession.GetIso8601WeekOfYear(time);
}
