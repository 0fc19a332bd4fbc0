namespace Squishbox.Engine.Platform;

/// <summary>
/// A named, process-wide object that platform SDKs address by name, as a phone SDK sends its
/// callbacks to a named engine object. Components attached to it receive those callbacks.
/// It is not part of any scene, so scene changes never unload it.
/// </summary>
public sealed class BridgeObject
{
    private readonly List<object> _components = [];

    internal BridgeObject(string name) => Name = name;

    public string Name { get; }

    /// <summary>The attached components, in the order they were added.</summary>
    public IReadOnlyList<object> Components => _components;

    /// <summary>Attaches <paramref name="component"/>; callbacks reach components in attach order.</summary>
    public T AddComponent<T>(T component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        _components.Add(component);
        return component;
    }
}
