using Squishbox.Engine.Runtime;

namespace OrvaneSdk.Tests.Support;

/// <summary>Wall-clock time that moves with a test's manual clock.</summary>
public sealed class ClockTimeProvider(ManualClock clock, DateTimeOffset origin) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => origin + TimeSpan.FromSeconds(clock.Now);
}
