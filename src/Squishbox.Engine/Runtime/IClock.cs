namespace Squishbox.Engine.Runtime;

/// <summary>
/// A monotonic source of real time in seconds. Engine code never reads the wall clock
/// directly: it asks the clock it was given, so tests can drive time by hand.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}
