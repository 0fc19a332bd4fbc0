namespace Quillmoor.Analytics.Modules;

/// <summary>Capability marker: the module could take screen views. Nothing is sent through it yet.</summary>
public interface IScreensTracker;
