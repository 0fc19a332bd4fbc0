namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// What the live tail shows: an exact event name and installation (either may be empty), and the
/// page as a cursor on the row id: rows older than <see cref="Before"/> or newer than <see cref="After"/>.
/// </summary>
public sealed record EventFilter(string? Name, string? Installation, long? Before, long? After)
{
    public const int PAGE_SIZE = 50;
}
