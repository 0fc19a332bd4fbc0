namespace Quillmoor.Analytics.Modules;

/// <summary>A module that takes events from the hub.</summary>
public interface IEventsTracker
{
    /// <summary>
    /// Reports one event. <paramref name="parameters"/> is the table every module receives,
    /// already stamped by the hub; a module must not change it.
    /// </summary>
    void TrackEvent(string category, string action, ParameterTable parameters, ParameterTable? options);
}
