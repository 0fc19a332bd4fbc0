namespace Squishbox.Engine.Analytics;

/// <summary>
/// The Firebase SDK as the game uses it: the start-up dependency check, the default app
/// instance, events with typed parameters and text user properties. Main thread only.
/// </summary>
public interface IFirebaseAnalytics
{
    /// <summary>Checks the SDK's dependencies, repairing what it can, and reports the outcome.</summary>
    Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Creates the default app instance that analytics reports through.</summary>
    void CreateDefaultApp();

    void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters);

    void SetUserProperty(string name, string value);
}
