namespace Quillmoor.Analytics.Modules;

/// <summary>Capability marker: the module could take product views. Nothing is sent through it yet.</summary>
public interface IProductViewTracker;
