using System.Globalization;

namespace Squishbox.Testing.Time;

/// <summary>A wall clock set by hand, in a fixed-offset local time zone.</summary>
public sealed class FixedTime : TimeProvider
{
    private readonly TimeZoneInfo _zone;
    private DateTimeOffset _utcNow;

    /// <param name="local">Local wall-clock time with its offset, e.g. "2026-03-10T14:30:00.123+01:00".</param>
    public FixedTime(string local)
    {
        var now = DateTimeOffset.Parse(local, CultureInfo.InvariantCulture);
        _zone = TimeZoneInfo.CreateCustomTimeZone($"test{now.Offset}", now.Offset, "test", "test");
        _utcNow = now.ToUniversalTime();
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(TimeSpan by) => _utcNow += by;
}
