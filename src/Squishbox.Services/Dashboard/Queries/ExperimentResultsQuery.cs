/*
 * Counts, for one experiment, how many installations each variant received and how many of them
 * had a matching event inside the conversion window. A single statement does all the counting;
 * LoadAsync supplies its parameters and keys the rows by variant id.
 */
using System.Globalization;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Dashboard.Queries;

/// <summary>Assignments per variant of one experiment, and the installations among them that converted.</summary>
public sealed class ExperimentResultsQuery(ServiceStore store)
{
    /// <summary>
    /// EXISTS counts an installation once, however many matching events it has. The event_day
    /// bounds narrow the search with a spare day on each side, and the millisecond comparisons
    /// decide: an assignment on day 100 with a one-day window looks at days 99 to 102.
    /// </summary>
    private const string SQL = """
        SELECT a.variant_id, COUNT(*),
               SUM(CASE WHEN EXISTS (
                   SELECT 1 FROM events e
                   WHERE e.idfm = a.idfm AND e.event_day >= a.received_ms / 86400000 - 1 AND e.event_day <= (a.received_ms + @window) / 86400000 + 1
                     AND e.name LIKE @pattern ESCAPE '!' AND e.event_time_ms >= a.received_ms AND e.event_time_ms <= a.received_ms + @window)
                   THEN 1 ELSE 0 END)
        FROM assignments a WHERE a.experiment_id = @experiment GROUP BY a.variant_id
        """;

    public async Task<Dictionary<int, VariantCounts>> LoadAsync(int experimentId, Conversion conversion, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(conversion);
        await using var connection = await store.OpenAsync(cancellation);
        await using var command = ServiceStore.Command(connection, null, SQL,
            ("experiment", experimentId), ("pattern", Dialect.LikePattern(conversion.EventName)), ("window", conversion.Days * 86_400_000L));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        // A variant without assignments yields no row and so has no key; callers must not index it
        // blindly.
        var counts = new Dictionary<int, VariantCounts>();
        while (await reader.ReadAsync(cancellation))
        {
            // Integer and SUM results can arrive as different number types depending on the
            // database, hence the conversions.
            var variant = Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture);
            counts[variant] = new VariantCounts(variant, reader.GetInt64(1), Convert.ToInt64(reader.GetValue(2), CultureInfo.InvariantCulture));
        }
        return counts;
    }
}
