namespace Squishbox.Engine.Analytics;

/// <summary>
/// The Amplitude SDK's shared client as the game uses it. Event and user-property values keep
/// their own kinds (text, 32/64-bit integer, 32/64-bit float, boolean). Main thread only.
/// </summary>
public interface IAmplitudeAnalytics
{
    /// <summary>Turns the SDK's own session start and end events on or off.</summary>
    void SetTrackingSessionEvents(bool enabled);

    /// <summary>Makes the SDK identify the device by its advertising identifier.</summary>
    void UseAdvertisingIdForDeviceId();

    void Init(string apiKey);

    void LogEvent(string name, IReadOnlyDictionary<string, object> properties);

    void SetUserProperties(IReadOnlyDictionary<string, object> properties);
}
