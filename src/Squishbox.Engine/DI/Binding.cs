using Autofac;
using Autofac.Builder;

namespace Squishbox.Engine.DI;

/// <summary>
/// One binding as the installer described it. It remembers the instance the container made for
/// it, so hooks run in binding order and only for what was actually created.
/// </summary>
internal abstract class Binding
{
    // Interfaces that are hooks or plumbing, never services worth resolving.
    private static readonly Type[] HOOK_TYPES =
    [
        typeof(IInitializable), typeof(ITickable), typeof(ILateTickable), typeof(ILateDisposable),
        typeof(IDisposable), typeof(IAsyncDisposable),
    ];

    protected Binding(Type contractType) => ContractType = contractType;

    public Type ContractType { get; }

    public Type MadeType { get; set; } = null!;

    public BindingSource Source { get; set; }

    public BindingExposure Exposure { get; set; }

    public string? Id { get; set; }

    public bool Eager { get; set; }

    public Action<ContainerBinder>? SubContainerInstall { get; set; }

    /// <summary>The instance the container created for this binding, once it exists.</summary>
    public object? Created { get; private set; }

    public DiContainer? SubContainer { get; protected set; }

    /// <summary>Whether the container made the instance and so runs its hooks.</summary>
    public bool OwnsInstance => Source is BindingSource.Type or BindingSource.Method;

    public bool Has<THook>() => OwnsInstance && typeof(THook).IsAssignableFrom(MadeType);

    public object Resolve(ILifetimeScope scope) => scope.ResolveKeyed(this, typeof(object));

    public abstract void Register(ContainerBuilder builder, DiContainer owner);

    protected void OnCreated(object instance) => Created = instance;

    protected void Expose<TLimit, TData, TStyle>(IRegistrationBuilder<TLimit, TData, TStyle> registration)
    {
        // A private key per binding lets the container create exactly this binding, even when a
        // later binding of the same type overrides it for ordinary resolution.
        registration.Keyed(this, typeof(object));
        foreach (var service in Services())
        {
            if (Id is null)
                registration.As(service);
            else
                registration.Keyed(Id, service);
        }
    }

    private IEnumerable<Type> Services()
    {
        if (Exposure == BindingExposure.Contract)
            return [ContractType];
        var interfaces = MadeType.GetInterfaces().Where(static i => !HOOK_TYPES.Contains(i));
        return Exposure == BindingExposure.InterfacesAndSelf ? interfaces.Append(MadeType) : interfaces;
    }
}
