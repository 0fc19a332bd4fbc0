using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Autofac;
using Autofac.Core;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.DI;

/// <summary>
/// A dependency-injection container built from installers. Start-up: install every binding;
/// declare its signals; create the eager bindings; run the initialize hooks in binding order;
/// register its tick hooks with the host. Teardown (<see cref="Dispose"/>): unregister the tick
/// hooks; run the dispose hooks of what it created, in binding order; then the late-dispose
/// hooks; drop the subscriptions made through its signal bus. A child sees its parent's bindings;
/// the parent never sees the child's. Every container resolves itself as <see cref="DiContainer"/>
/// and its own <see cref="SignalBus"/>. Children are owned by whoever created them and must be
/// disposed before their parent. Use on the main thread only.
/// </summary>
public sealed class DiContainer : IDisposable
{
    private readonly GameHost _host;
    private readonly ILog _log;
    private ILifetimeScope _scope = null!;
    private IReadOnlyList<Binding> _bindings = [];
    private TickableManager? _ticks;
    private bool _disposed;

    /// <summary>
    /// The app-wide root container: binds the engine's services (<see cref="GameHost"/>,
    /// <see cref="IGameTime"/>, <see cref="ITimers"/>, <see cref="ILog"/>, <see cref="IPreferenceStore"/>)
    /// and then the given installers, in order.
    /// </summary>
    public DiContainer(GameHost host, ILog log, IPreferenceStore preferences, params Installer[] installers)
        : this(host, log, parent: null)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        Build(null, binder =>
        {
            binder.BindInstance(host);
            binder.BindInstance<IAppLifecycle>(host);
            binder.BindInstance<IFrameRateTarget>(host);
            binder.BindInstance<IGameTime>(host.Time);
            binder.BindInstance<IClock>(host.Clock);
            binder.BindInstance<ITimers>(host.Timers);
            binder.BindInstance(host.Dispatcher);
            binder.BindInstance(log);
            binder.BindInstance(preferences);
            foreach (var installer in installers)
                binder.Install(installer);
        }, null);
    }

    private DiContainer(GameHost host, ILog log, DiContainer? parent)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(log);
        _host = host;
        _log = log;
        Parent = parent;
        SignalBus = new SignalBus(parent?.SignalBus);
    }

    public DiContainer? Parent { get; }

    /// <summary>This container's signal bus; its parent is the parent container's bus.</summary>
    public SignalBus SignalBus { get; }

    public T Resolve<T>()
        where T : notnull => (T)Resolve(typeof(T));

    public object Resolve(Type type) => Wrap(type, null, () => _scope.Resolve(type));

    /// <summary>Resolves the binding of <typeparamref name="T"/> made with <c>WithId(id)</c>.</summary>
    public T ResolveId<T>(string id)
        where T : notnull => (T)ResolveId(typeof(T), id);

    public object ResolveId(Type type, string id) => Wrap(type, id, () => _scope.ResolveKeyed(id, type));

    /// <summary>Resolves <typeparamref name="T"/> if it is bound here or in a parent.</summary>
    public bool TryResolve<T>([MaybeNullWhen(false)] out T value)
        where T : notnull
    {
        ThrowIfDisposed();
        if (_scope.IsRegistered(typeof(T)))
        {
            value = Resolve<T>();
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>Resolves the binding of <typeparamref name="T"/> made with <c>WithId(id)</c>, if there is one here or in a parent.</summary>
    public bool TryResolveId<T>(string id, [MaybeNullWhen(false)] out T value)
        where T : notnull
    {
        ThrowIfDisposed();
        if (_scope.IsRegisteredWithKey(id, typeof(T)))
        {
            value = ResolveId<T>(id);
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>A child container with <paramref name="installers"/>' bindings.</summary>
    public DiContainer CreateChild(params Installer[] installers) => CreateChild(binder =>
    {
        foreach (var installer in installers)
            binder.Install(installer);
    });

    /// <summary>A child container with the bindings that <paramref name="install"/> makes.</summary>
    public DiContainer CreateChild(Action<ContainerBinder> install) => CreateChild(install, null);

    /// <summary>
    /// Calls <paramref name="target"/>'s injection methods (<c>Construct</c> / <c>Constructor</c>,
    /// any accessibility, base classes first) with their parameters resolved here.
    /// </summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var method in MethodInjector.For(target.GetType()))
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, ResolveArguments(method.GetParameters(), []), null);
    }

    /// <summary>
    /// Creates a <typeparamref name="T"/> that is not bound: its public constructor with the most
    /// parameters gets <paramref name="extraArguments"/> (matched by type) and resolves the rest;
    /// then its injection methods run.
    /// </summary>
    public T Instantiate<T>(params object[] extraArguments)
        where T : class
    {
        var constructor = typeof(T).GetConstructors().MaxBy(static c => c.GetParameters().Length)
            ?? throw new InvalidOperationException($"{typeof(T).FullName} has no public constructor");
        var instance = (T)constructor.Invoke(BindingFlags.DoNotWrapExceptions, null,
            ResolveArguments(constructor.GetParameters(), extraArguments), null);
        Inject(instance);
        return instance;
    }

    /// <summary>Tears the container down (see the class summary); a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        RunDisposeHooks();
        RunLateDisposeHooks();
        Release();
    }

    internal static string? IdOf(ParameterInfo parameter) => parameter.GetCustomAttribute<IdAttribute>()?.Id;

    /// <summary>
    /// A child whose <paramref name="beforeInitialize"/> runs after its eager bindings were created
    /// and before its initialize hooks; scenes inject and wake their objects there.
    /// </summary>
    internal DiContainer CreateChild(Action<ContainerBinder> install, Action<DiContainer>? beforeInitialize)
    {
        ArgumentNullException.ThrowIfNull(install);
        ThrowIfDisposed();
        var child = new DiContainer(_host, _log, this);
        child.Build(_scope, install, beforeInitialize);
        return child;
    }

    internal DiContainer CreateSubContainer(Action<ContainerBinder> install) => CreateChild(install, null);

    private void Build(ILifetimeScope? parentScope, Action<ContainerBinder> install, Action<DiContainer>? beforeInitialize)
    {
        var binder = new ContainerBinder();
        install(binder);
        _bindings = binder.Bindings;
        void Configure(ContainerBuilder builder)
        {
            builder.RegisterInstance(this).ExternallyOwned();
            builder.RegisterInstance(SignalBus).ExternallyOwned();
            foreach (var binding in _bindings)
                binding.Register(builder, this);
        }

        if (parentScope is null)
        {
            var builder = new ContainerBuilder();
            Configure(builder);
            _scope = builder.Build();
        }
        else
        {
            _scope = parentScope.BeginLifetimeScope(Configure);
        }

        try
        {
            foreach (var declare in binder.Signals)
                declare(SignalBus);
            Start(beforeInitialize);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private void Start(Action<DiContainer>? beforeInitialize)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Eager)
                ResolveBinding(binding);
        }

        beforeInitialize?.Invoke(this);
        foreach (var binding in _bindings)
        {
            if (binding.Has<IInitializable>())
                ((IInitializable)ResolveBinding(binding)).Initialize();
        }

        var tickables = _bindings.Where(static b => b.Has<ITickable>()).Select(b => (ITickable)ResolveBinding(b)).ToArray();
        var lateTickables = _bindings.Where(static b => b.Has<ILateTickable>()).Select(b => (ILateTickable)ResolveBinding(b)).ToArray();
        if (tickables.Length + lateTickables.Length == 0)
            return;
        _ticks = new TickableManager(tickables, lateTickables, _log);
        _ticks.Register(_host);
    }

    private object ResolveBinding(Binding binding) => Wrap(binding.MadeType, binding.Id, () => binding.Resolve(_scope));

    private void RunDisposeHooks()
    {
        _ticks?.Unregister(_host);
        _ticks = null;
        foreach (var binding in _bindings)
        {
            if (binding.SubContainer is { } sub)
                sub.RunDisposeHooks();
            else if (binding.OwnsInstance && binding.Created is IDisposable disposable)
                Guard(binding, "Dispose", disposable, static d => d.Dispose());
        }
    }

    private void RunLateDisposeHooks()
    {
        foreach (var binding in _bindings)
        {
            if (binding.SubContainer is { } sub)
                sub.RunLateDisposeHooks();
            else if (binding.OwnsInstance && binding.Created is ILateDisposable disposable)
                Guard(binding, "LateDispose", disposable, static d => d.LateDispose());
        }
    }

    private void Release()
    {
        _disposed = true;
        foreach (var binding in _bindings)
            binding.SubContainer?.Release();
        SignalBus.Release();
        _scope.Dispose();
    }

    // Teardown goes on past a failing hook, so one fault does not leak everything after it.
    private void Guard<T>(Binding binding, string hook, T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception ex)
        {
            _log.Error($"Unhandled error in {binding.MadeType.Name}.{hook}", ex);
        }
    }

    private object?[] ResolveArguments(ParameterInfo[] parameters, object[] extraArguments)
    {
        var used = new bool[extraArguments.Length];
        var arguments = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var extra = Array.FindIndex(extraArguments, a => a is not null && parameter.ParameterType.IsInstanceOfType(a));
            while (extra >= 0 && used[extra])
                extra = Array.FindIndex(extraArguments, extra + 1, a => a is not null && parameter.ParameterType.IsInstanceOfType(a));
            if (extra >= 0)
            {
                used[extra] = true;
                arguments[i] = extraArguments[extra];
                continue;
            }

            var id = IdOf(parameter);
            arguments[i] = id is null ? Resolve(parameter.ParameterType) : ResolveId(parameter.ParameterType, id);
        }

        return arguments;
    }

    // Autofac's exceptions stay inside: callers see which type (and id) could not be made.
    private object Wrap(Type type, string? id, Func<object> resolve)
    {
        ThrowIfDisposed();
        try
        {
            return resolve();
        }
        catch (DependencyResolutionException ex)
        {
            var what = id is null ? type.FullName : $"{type.FullName} with id \"{id}\"";
            throw new InvalidOperationException($"Cannot resolve {what}: {ex.Message}", ex);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
