/*
 * Journals Firebase calls as "firebase." lines, keeps each event's typed parameters in Events, and
 * lets a test choose the dependency status or make an event fail.
 */
using System.Globalization;
using Squishbox.Engine.Analytics;

namespace Quillmoor.Analytics.Tests.Fakes;

public sealed class RecordingFirebase(ProviderJournal journal) : IFirebaseAnalytics
{
    public FirebaseDependencyStatus Status { get; set; } = FirebaseDependencyStatus.Available;

    public List<(string Name, FirebaseParameter[] Parameters)> Events { get; } = [];

    public Func<string, Exception?> FailOnEvent { get; set; } = _ => null;

    /// <summary>
    /// Completes at once with Status and leaves no journal line.
    /// </summary>
    public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(Status);

    public void CreateDefaultApp() => journal.Add("firebase.CreateDefaultApp");

    public void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters)
    {
        // ToArray takes a copy, so the record doesn't follow later changes to the caller's list.
        Events.Add((name, parameters.ToArray()));
        journal.Add($"firebase.LogEvent {name} [{string.Join(", ", parameters.Select(Describe))}]");
        // Runs after both records are made, so an event that fails still shows in Events and in
        // the journal.
        if (FailOnEvent(name) is { } error)
            throw error;
    }

    public void SetUserProperty(string name, string value) => journal.Add($"firebase.SetUserProperty {name}={value}");

    /// <summary>
    /// Writes the parameter's kind next to its value, so integer:1 and text:1 differ in a
    /// comparison. Floating values use the invariant culture to keep the decimal point on any
    /// machine.
    /// </summary>
    public static string Describe(FirebaseParameter p) => p.Kind switch
    {
        FirebaseParameterKind.Integer => $"{p.Name}=integer:{p.IntegerValue}",
        FirebaseParameterKind.Floating => $"{p.Name}=floating:{p.FloatingValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{p.Name}=text:{p.TextValue}",
    };
}
