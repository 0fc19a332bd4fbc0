namespace Quillmoor.Analytics.Modules;

/// <summary>Capability marker: the module could take notification reports. Nothing is sent through it yet.</summary>
public interface INotificationsTracker;
