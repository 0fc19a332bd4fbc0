/*
 * Turns one binding into an Autofac registration, with Source choosing how the object is obtained:
 * built from MadeType, given ready-made, returned by a method, or resolved from a sub-container.
 * Each registration is single-instance, so later resolves share the first result, and externally
 * owned, so Autofac does not dispose it.
 */
using Autofac;

namespace Squishbox.Engine.DI;

/// <summary>A binding of contract <typeparamref name="T"/>; registers itself with Autofac.</summary>
internal sealed class TypedBinding<T> : Binding
    where T : notnull
{
    public TypedBinding()
        : base(typeof(T)) => MadeType = typeof(T);

    public T? Instance { get; set; }

    public Func<DiContainer, T>? Method { get; set; }

    public override void Register(ContainerBuilder builder, DiContainer owner)
    {
        switch (Source)
        {
            case BindingSource.Type:
                var byType = builder.RegisterType(MadeType)
                    .WithParameter(IdParameter.Instance)
                    .SingleInstance()
                    .ExternallyOwned()
                    .OnActivated(e => OnCreated(e.Instance));
                Expose(byType);
                break;
            case BindingSource.Instance:
                // The lambda captures this local, so setting Instance after Register changes
                // nothing.
                var instance = Instance!;
                Expose(builder.Register(_ => instance).SingleInstance().ExternallyOwned());
                break;
            case BindingSource.Method:
                var method = Method!;
                var byMethod = builder.Register(_ => method(owner))
                    .SingleInstance()
                    .ExternallyOwned()
                    .OnActivated(e => OnCreated(e.Instance));
                Expose(byMethod);
                break;
            case BindingSource.SubContainer:
                Expose(builder.Register(_ => ResolveFromSubContainer(owner)).SingleInstance().ExternallyOwned());
                break;
        }
    }

    /// <summary>
    /// Runs on the first resolve, not at registration, so the sub-container is created only when
    /// needed. MadeType must be resolvable there and yield a T, or the cast throws.
    /// </summary>
    private T ResolveFromSubContainer(DiContainer owner)
    {
        SubContainer = owner.CreateSubContainer(SubContainerInstall!);
        return (T)SubContainer.Resolve(MadeType);
    }
}
