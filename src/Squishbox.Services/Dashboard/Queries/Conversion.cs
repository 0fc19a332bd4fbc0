namespace Squishbox.Services.Dashboard.Queries;

/// <summary>
/// What counts as converting: an event whose name matches <see cref="EventName"/> ("*" matches
/// any text) within <see cref="Days"/> days after the installation's assignment was received.
/// </summary>
public sealed record Conversion(string EventName, int Days)
{
    public const int MAX_DAYS = 60;

    public static Conversion Default { get; } = new(GameEvents.ANY_MEDAL, 1);

    public static Conversion Parse(string? eventName, string? days)
    {
        var name = string.IsNullOrWhiteSpace(eventName) ? Default.EventName : eventName.Trim();
        var window = int.TryParse(days, System.Globalization.CultureInfo.InvariantCulture, out var d) ? Math.Clamp(d, 1, MAX_DAYS) : Default.Days;
        return new Conversion(name, window);
    }
}
