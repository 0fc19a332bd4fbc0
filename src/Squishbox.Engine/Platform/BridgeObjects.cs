namespace Squishbox.Engine.Platform;

/// <summary>
/// The registry of <see cref="BridgeObject"/>s, one per name. SDK stand-ins deliver their
/// callbacks through <see cref="Send{T}"/> by object name, so whoever owns the object decides
/// which components listen; a message to a name nobody created is dropped, as on a phone.
/// Main thread only.
/// </summary>
public sealed class BridgeObjects
{
    private readonly Dictionary<string, BridgeObject> _objects = new(StringComparer.Ordinal);

    /// <summary>Number of objects created so far.</summary>
    public int Count => _objects.Count;

    /// <summary>The object named <paramref name="name"/>, or null when there is none.</summary>
    public BridgeObject? Find(string name) => _objects.GetValueOrDefault(name);

    /// <summary>Creates an empty object named <paramref name="name"/>; the name must be free.</summary>
    public BridgeObject Create(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_objects.ContainsKey(name))
            throw new InvalidOperationException($"A bridge object named \"{name}\" already exists");
        var created = new BridgeObject(name);
        _objects.Add(name, created);
        return created;
    }

    /// <summary>
    /// Calls <paramref name="message"/> on every component of type <typeparamref name="T"/> of the
    /// object named <paramref name="objectName"/>, in attach order. Returns how many received it.
    /// </summary>
    public int Send<T>(string objectName, Action<T> message) where T : class
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!_objects.TryGetValue(objectName, out var target))
            return 0;
        var received = 0;
        // A snapshot, so a receiver may attach components without breaking the walk.
        foreach (var component in target.Components.ToArray())
        {
            if (component is T receiver)
            {
                message(receiver);
                received++;
            }
        }

        return received;
    }
}
