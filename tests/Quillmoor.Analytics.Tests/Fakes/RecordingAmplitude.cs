/*
 * Turns each Amplitude call into one "amplitude." line in the shared journal, where its order
 * against the other providers and the store can be compared.
 */
using Squishbox.Engine.Analytics;

namespace Quillmoor.Analytics.Tests.Fakes;

public sealed class RecordingAmplitude(ProviderJournal journal) : IAmplitudeAnalytics
{
    public void SetTrackingSessionEvents(bool enabled) => journal.Add($"amplitude.SetTrackingSessionEvents {enabled}");

    public void UseAdvertisingIdForDeviceId() => journal.Add("amplitude.UseAdvertisingIdForDeviceId");

    public void Init(string apiKey) => journal.Add($"amplitude.Init {apiKey}");

    /// <summary>
    /// The properties become text during the call, so a later change to the dictionary can't alter
    /// the recorded line.
    /// </summary>
    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) =>
        journal.Add($"amplitude.LogEvent {name} {ProviderJournal.Describe(properties)}");

    public void SetUserProperties(IReadOnlyDictionary<string, object> properties) =>
        journal.Add($"amplitude.SetUserProperties {ProviderJournal.Describe(properties)}");
}
