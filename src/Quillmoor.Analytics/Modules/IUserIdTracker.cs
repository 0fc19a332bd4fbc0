namespace Quillmoor.Analytics.Modules;

/// <summary>Capability marker: the module could take a user id. Nothing is sent through it yet.</summary>
public interface IUserIdTracker;
