using System.Globalization;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>A range of whole UTC days, both ends included, as day numbers since 1970-01-01.</summary>
public readonly record struct DayRange(long From, long To)
{
    public const int DEFAULT_DAYS = 30;
    public const int MAX_DAYS = 366;

    public int Days => (int)(To - From + 1);

    public IEnumerable<long> Each()
    {
        for (var day = From; day <= To; day++)
            yield return day;
    }

    /// <summary>
    /// The range asked for by the page's "from" and "to" fields (yyyy-MM-dd), or the last 30 days
    /// up to today; unreadable dates fall back, reversed ends are swapped, and a range is at most a year.
    /// </summary>
    public static DayRange Parse(string? from, string? to, long today)
    {
        var end = ReadDay(to) ?? today;
        var start = ReadDay(from) ?? end - DEFAULT_DAYS + 1;
        if (start > end)
            (start, end) = (end, start);
        if (end - start + 1 > MAX_DAYS)
            start = end - MAX_DAYS + 1;
        return new DayRange(start, end);
    }

    public static string Text(long day) => ServiceStore.DayText(day);

    private static long? ReadDay(string? text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? (long)(date - DateTime.UnixEpoch).TotalDays
            : null;
}
