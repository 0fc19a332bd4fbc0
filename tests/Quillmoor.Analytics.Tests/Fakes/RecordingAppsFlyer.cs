/*
 * Journals AppsFlyer calls as "appsflyer." lines; event values are already strings here, so no
 * kind is shown.
 */
using Squishbox.Engine.Analytics;

namespace Quillmoor.Analytics.Tests.Fakes;

public sealed class RecordingAppsFlyer(ProviderJournal journal) : IAppsFlyer
{
    public void InitSdk(string devKey, string appId) => journal.Add($"appsflyer.InitSdk {devKey} {appId}");

    public void StartSdk() => journal.Add("appsflyer.StartSdk");

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        journal.Add($"appsflyer.SendEvent {name} {{{string.Join(", ", values.Select(v => $"{v.Key}={v.Value}"))}}}");

    /// <summary>
    /// Returns a fixed id and adds no journal line, so reading the id doesn't disturb an exact
    /// comparison.
    /// </summary>
    public string? GetAppsFlyerId() => "af-test-id";
}
