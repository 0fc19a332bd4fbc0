namespace Squishbox.Services.Settings;

/// <summary>
/// What one request may carry and how much the service holds before it sheds load. A device
/// that was offline for months sends its whole backlog in one request, so the defaults are wide.
/// </summary>
public sealed class LimitSettings
{
    /// <summary>The largest request body; a larger one gets 413.</summary>
    public long MaxBodyBytes { get; set; } = 128L * 1024 * 1024;

    /// <summary>Events older than this (by their own time) are acknowledged but not stored.</summary>
    public int MaxEventAgeDays { get; set; } = 400;

    /// <summary>Events dated further ahead than this (a clock set forward) are acknowledged but not stored.</summary>
    public int MaxEventFutureDays { get; set; } = 2;

    /// <summary>
    /// Request bytes accepted but not yet committed; past it new uploads get 503 with Retry-After,
    /// so memory stays bounded under overload.
    /// </summary>
    public long MaxPendingBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>The Retry-After a shed request is given, in seconds.</summary>
    public int RetryAfterSeconds { get; set; } = 5;

    /// <summary>
    /// How many writers commit uploads at once (SQLite has one writer whatever this says; on
    /// PostgreSQL they take turns on the store's write lock, since every upload updates the
    /// overview's counts, so more than one overlaps only what lies outside their transactions).
    /// </summary>
    public int Writers { get; set; } = 4;
}
