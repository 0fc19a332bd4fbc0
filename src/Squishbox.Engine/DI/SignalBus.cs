namespace Squishbox.Engine.DI;

/// <summary>
/// Signals between services: classes fired synchronously to their subscribers in subscription
/// order. A signal must be declared before it is fired or subscribed to; subscribers are
/// optional. Every container has its own bus whose parent is its parent container's bus, so a
/// signal declared in a parent is visible (and shared) in its children. When a container is torn
/// down, subscriptions made through its bus are dropped, so a scene cannot leak handlers into
/// app-wide signals. A subscriber's exception propagates to the caller of <c>Fire</c>.
/// </summary>
public sealed class SignalBus
{
    private readonly SignalBus? _parent;
    private readonly Dictionary<Type, SignalDeclaration> _declarations = [];
    private readonly HashSet<SignalDeclaration> _subscribedTo = [];

    public SignalBus(SignalBus? parent = null) => _parent = parent;

    /// <summary>Declares <typeparamref name="TSignal"/> here; declaring it twice on one bus is an error.</summary>
    public void Declare<TSignal>()
        where TSignal : class
    {
        if (!_declarations.TryAdd(typeof(TSignal), new SignalSubscribers<TSignal>()))
            throw new InvalidOperationException($"Signal {typeof(TSignal).FullName} is already declared on this bus");
    }

    /// <summary>Whether <typeparamref name="TSignal"/> is declared here or on a parent bus.</summary>
    public bool IsDeclared<TSignal>()
        where TSignal : class => Find<TSignal>() is not null;

    public void Subscribe<TSignal>(Action<TSignal> handler)
        where TSignal : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        Track(Get<TSignal>()).Add(handler, null, this);
    }

    public void Subscribe<TSignal>(Action handler)
        where TSignal : class
    {
        ArgumentNullException.ThrowIfNull(handler);
        Track(Get<TSignal>()).Add(null, handler, this);
    }

    /// <summary>Removes the first subscription of <paramref name="handler"/>; false if there was none.</summary>
    public bool Unsubscribe<TSignal>(Action<TSignal> handler)
        where TSignal : class => Get<TSignal>().Remove(handler, null);

    /// <summary>Removes the first subscription of <paramref name="handler"/>; false if there was none.</summary>
    public bool Unsubscribe<TSignal>(Action handler)
        where TSignal : class => Get<TSignal>().Remove(null, handler);

    /// <summary>Calls every subscriber with <paramref name="signal"/>; allocates nothing.</summary>
    public void Fire<TSignal>(TSignal signal)
        where TSignal : class
    {
        ArgumentNullException.ThrowIfNull(signal);
        Get<TSignal>().Fire(signal);
    }

    /// <summary>Fires a new default instance of <typeparamref name="TSignal"/> (which is that one allocation).</summary>
    public void Fire<TSignal>()
        where TSignal : class, new() => Get<TSignal>().Fire(new TSignal());

    /// <summary>Drops every subscription made through this bus, wherever the signal was declared.</summary>
    internal void Release()
    {
        foreach (var declaration in _subscribedTo)
            declaration.RemoveAll(this);
        _subscribedTo.Clear();
    }

    private SignalSubscribers<TSignal> Track<TSignal>(SignalSubscribers<TSignal> declaration)
        where TSignal : class
    {
        _subscribedTo.Add(declaration);
        return declaration;
    }

    private SignalSubscribers<TSignal> Get<TSignal>()
        where TSignal : class => Find<TSignal>()
        ?? throw new InvalidOperationException(
            $"Signal {typeof(TSignal).FullName} is not declared; declare it with DeclareSignal in an installer of this container or a parent");

    private SignalSubscribers<TSignal>? Find<TSignal>()
        where TSignal : class
    {
        for (var bus = this; bus is not null; bus = bus._parent)
        {
            if (bus._declarations.TryGetValue(typeof(TSignal), out var declaration))
                return (SignalSubscribers<TSignal>)declaration;
        }

        return null;
    }
}
