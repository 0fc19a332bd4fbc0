using System.Globalization;
using Squishbox.Engine.Logging;

namespace Quillmoor.Analytics.Utils;

/// <summary>
/// Session bookkeeping of one process: the session number (app starts so far, this one
/// included) and the retention day (whole days from the first start's UTC date to today's
/// local date). <see cref="Initialize"/> runs once per start and reports the session, and on
/// the first start the cohort, through the hub.
/// </summary>
public sealed class AnalyticsSession
{
    public const string kSessionNumber = "SESSION_NUMBER";
    public const string kCohortDate = "COHORT_DATE";

    private readonly AnalyticsHub _hub;
    private readonly AnalyticsStorage _storage;
    private readonly TimeProvider _time;
    private readonly ILog _log;
    private int _sessionNumber;
    private int _retentionDay;

    internal AnalyticsSession(AnalyticsHub hub, AnalyticsStorage storage, TimeProvider time, ILog log)
    {
        _hub = hub;
        _storage = storage;
        _time = time;
        _log = log;
    }

    /// <summary>This start's session number; 0 before <see cref="Initialize"/>.</summary>
    public int SessionNumber => _sessionNumber;

    /// <summary>Whole days since the first start; 0 before <see cref="Initialize"/> and on the first start.</summary>
    public int RetentionDay => _retentionDay;

    public void Initialize()
    {
        _sessionNumber = _storage.GetInt(kSessionNumber) + 1;
        _hub.SetUserProperty("session_number", _sessionNumber);
        var now = LocalNow();
        if (_sessionNumber == 1)
            StartCohort(now);
        else if (GetStoredCohortDate() is { } cohortDate)
            _retentionDay = (now.Date - cohortDate.Date).Days;
        else
        {
            // Without a readable first-start date the days cannot be counted; counting from
            // today keeps later starts consistent instead of failing every start.
            _log.Warning($"Analytics cohort date missing or unreadable at session {_sessionNumber}; counting retention from today");
            SetStoredCohortDate(now);
            _retentionDay = 0;
        }

        _hub.TrackEvent("session", "started");
        _storage.SetInt(kSessionNumber, _sessionNumber);
    }

    /// <summary>The first start's moment at UTC offset zero, or null when absent or unreadable.</summary>
    public DateTimeOffset? GetStoredCohortDate()
    {
        var text = _storage.GetString(kCohortDate);
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var milliseconds))
            return null;
        try
        {
            return DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Stores the instant as the decimal text of its Unix-epoch milliseconds.</summary>
    public void SetStoredCohortDate(DateTimeOffset cohortDate) =>
        _storage.SetString(kCohortDate, cohortDate.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));

    /// <summary>The ISO-8601 week number (1–53) of the date of <paramref name="time"/>.</summary>
    public static int GetIso8601WeekOfYear(DateTime time) => ISOWeek.GetWeekOfYear(time);

    private DateTimeOffset LocalNow() => TimeZoneInfo.ConvertTime(_time.GetUtcNow(), _time.LocalTimeZone);

    private void StartCohort(DateTimeOffset now)
    {
        SetStoredCohortDate(now);
        _retentionDay = 0;
        var cohort = new ParameterTable
        {
            { "cohort_day", now.DayOfYear },
            { "cohort_week", GetIso8601WeekOfYear(now.DateTime) },
            { "cohort_month", now.Month },
            { "cohort_year", now.Year },
            { "cohort_date", now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) },
        };
        _hub.TrackEvent("session", "first", cohort);
        _hub.SetUserPropertiesBulk(cohort);
    }
}
