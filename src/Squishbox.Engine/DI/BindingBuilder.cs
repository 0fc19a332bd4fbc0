namespace Squishbox.Engine.DI;

/// <summary>
/// Says how one binding is made and reached. Every binding is single: the container makes at
/// most one instance of it, on first request or, when <see cref="Eager"/>, as soon as it has
/// finished installing.
/// </summary>
public sealed class BindingBuilder<T>
    where T : notnull
{
    private readonly TypedBinding<T> _binding;

    internal BindingBuilder(TypedBinding<T> binding) => _binding = binding;

    /// <summary>Makes a <typeparamref name="TImpl"/> (constructor-injected) for the contract.</summary>
    public BindingBuilder<T> To<TImpl>()
        where TImpl : T
    {
        _binding.MadeType = typeof(TImpl);
        _binding.Source = BindingSource.Type;
        return this;
    }

    /// <summary>Uses an existing instance. Its owner keeps it: the container runs no hooks on it.</summary>
    public BindingBuilder<T> FromInstance(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _binding.Instance = instance;
        _binding.Source = BindingSource.Instance;
        return this;
    }

    /// <summary>
    /// Makes the instance by calling <paramref name="method"/> once with this container. Which
    /// initialize and tick hooks it gets follows <typeparamref name="T"/>; dispose hooks follow the instance.
    /// </summary>
    public BindingBuilder<T> FromMethod(Func<DiContainer, T> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        _binding.Method = method;
        _binding.Source = BindingSource.Method;
        return this;
    }

    /// <summary>
    /// Builds the instance inside a private child container that <paramref name="install"/> fills;
    /// the instance is that container's binding of <typeparamref name="T"/> (or of the type given
    /// to <c>BindInterfacesTo</c> / <c>BindInterfacesAndSelfTo</c>). Only this binding is visible
    /// outside. The child's eager bindings and hooks run when it is built, and it is torn down with
    /// this container.
    /// </summary>
    public BindingBuilder<T> FromSubContainer(Action<ContainerBinder> install)
    {
        ArgumentNullException.ThrowIfNull(install);
        _binding.SubContainerInstall = install;
        _binding.Source = BindingSource.SubContainer;
        return this;
    }

    /// <summary>Reachable only by <paramref name="id"/> (<c>ResolveId</c>, <see cref="IdAttribute"/>).</summary>
    public BindingBuilder<T> WithId(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        _binding.Id = id;
        return this;
    }

    /// <summary>Creates the instance as soon as the container has finished installing.</summary>
    public BindingBuilder<T> Eager()
    {
        _binding.Eager = true;
        return this;
    }
}
