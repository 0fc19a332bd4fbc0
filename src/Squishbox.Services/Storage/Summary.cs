namespace Squishbox.Services.Storage;

/// <summary>
/// The read API's figures. Days are UTC dates of the events' own times; a session is one
/// "session_started" event; medal events are those whose name ends in "medal_received".
/// </summary>
public sealed record Summary(
    long Events,
    long Installations,
    long Sessions,
    IReadOnlyList<DayCount> EventsPerDay,
    IReadOnlyList<NameCount> EventsPerName,
    IReadOnlyList<RetentionRow> Retention,
    IReadOnlyList<VariantRow> Variants);
