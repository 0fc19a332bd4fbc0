namespace Squishbox.Engine.Analytics;

/// <summary>
/// The AppsFlyer SDK's attribution callbacks. The SDK delivers them to the components of the
/// bridge object named <see cref="IAppsFlyer.CallbackObjectName"/>, each with one text: the
/// attribution as a JSON object, or an error message.
/// </summary>
public interface IAppsFlyerConversionListener
{
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}
