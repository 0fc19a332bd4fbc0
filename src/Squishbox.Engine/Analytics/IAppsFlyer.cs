namespace Squishbox.Engine.Analytics;

/// <summary>
/// The AppsFlyer SDK as the game uses it: set-up, start, text-valued events and the
/// installation identifier. Attribution answers arrive later as
/// <see cref="IAppsFlyerConversionListener"/> callbacks on the bridge object named
/// <see cref="CallbackObjectName"/>. Main thread only.
/// </summary>
public interface IAppsFlyer
{
    /// <summary>The bridge object the SDK sends its callbacks to.</summary>
    const string CallbackObjectName = "AppsFlyerObject";

    void InitSdk(string devKey, string appId);

    /// <summary>Starts the SDK; the attribution answer follows some time after.</summary>
    void StartSdk();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>The SDK's installation identifier; null until the SDK has been set up.</summary>
    string? GetAppsFlyerId();
}
