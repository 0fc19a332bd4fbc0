namespace Squishbox.Engine.DI;

/// <summary>
/// Collects a container's bindings and signal declarations in order. The order is the order of
/// eager creation and of every hook.
/// </summary>
public sealed class ContainerBinder
{
    private readonly List<Binding> _bindings = [];
    private readonly List<Action<SignalBus>> _signals = [];

    internal ContainerBinder()
    {
    }

    internal IReadOnlyList<Binding> Bindings => _bindings;

    internal IReadOnlyList<Action<SignalBus>> Signals => _signals;

    /// <summary>Binds <typeparamref name="T"/> under its own type, made by its constructor unless told otherwise.</summary>
    public BindingBuilder<T> Bind<T>()
        where T : notnull => Add<T>(BindingExposure.Contract);

    /// <summary>Binds <typeparamref name="T"/> under every interface it implements and under itself.</summary>
    public BindingBuilder<T> BindInterfacesAndSelfTo<T>()
        where T : notnull => Add<T>(BindingExposure.InterfacesAndSelf);

    /// <summary>Binds <typeparamref name="T"/> under every interface it implements, not under itself.</summary>
    public BindingBuilder<T> BindInterfacesTo<T>()
        where T : notnull => Add<T>(BindingExposure.InterfacesOnly);

    /// <summary>Binds an existing instance under <typeparamref name="T"/>.</summary>
    public BindingBuilder<T> BindInstance<T>(T instance)
        where T : notnull => Bind<T>().FromInstance(instance);

    /// <summary>
    /// Declares <typeparamref name="TSignal"/> on this container's signal bus. Subscribers are
    /// optional: firing it with nobody listening is fine.
    /// </summary>
    public void DeclareSignal<TSignal>()
        where TSignal : class => _signals.Add(static bus => bus.Declare<TSignal>());

    /// <summary>Runs <paramref name="installer"/>'s bindings here, in place.</summary>
    public void Install(Installer installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallBindings(this);
    }

    private BindingBuilder<T> Add<T>(BindingExposure exposure)
        where T : notnull
    {
        var binding = new TypedBinding<T> { Exposure = exposure, Source = BindingSource.Type };
        _bindings.Add(binding);
        return new BindingBuilder<T>(binding);
    }
}
