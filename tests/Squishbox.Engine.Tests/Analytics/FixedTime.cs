/*
 * Answers GetUtcNow with the constructor's value, so UTC time stands still.
 */
namespace Squishbox.Engine.Tests.Analytics;

public sealed class FixedTime(DateTimeOffset utcNow) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => utcNow;
}
