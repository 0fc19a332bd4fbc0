using System.Text.Json.Nodes;
using OrvaneSdk.Pivotra.Conditions.Checkers;

namespace OrvaneSdk.Pivotra.Conditions;

/// <summary>The segment and performed-event checks of one condition or experiment; all must pass.</summary>
public sealed class ConditionsChecker
{
    private readonly List<SegmentChecker> _segments = [];
    private readonly List<PerformedEventChecker> _performedEvents = [];

    public void SetupSegmentsCheckers(JsonArray segmentsData)
    {
        foreach (var segment in segmentsData)
            _segments.Add(new SegmentChecker(segment));
    }

    public void SetupPerformedEventCheckers(JsonArray performedEventsData)
    {
        foreach (var performedEvent in performedEventsData)
            _performedEvents.Add(new PerformedEventChecker(performedEvent));
    }

    // The event list is evaluated even when a segment failed, so a faulty event check fails
    // the activation the same way whatever the segments say.
    internal bool IsFit(UserFacts facts)
    {
        var segmentsFit = _segments.TrueForAll(s => s.IsFit(facts));
        var eventsFit = _performedEvents.TrueForAll(e => e.IsFit(facts.EventCounters));
        return segmentsFit && eventsFit;
    }
}
