using Squishbox.Engine.Runtime;

namespace Squishbox.Testing.Time;

/// <summary>Wall-clock time that moves with a test's manual clock, in UTC.</summary>
public sealed class ClockTimeProvider(ManualClock clock, DateTimeOffset origin) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => origin + TimeSpan.FromSeconds(clock.Now);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
