namespace Squishbox.Engine.DI;

/// <summary>
/// Late dispose hook: called when the container is torn down, after every ordinary
/// <see cref="IDisposable.Dispose"/> hook of that container has run, in binding order.
/// Used to drop subscriptions that other parts may still need during disposal.
/// </summary>
public interface ILateDisposable
{
    void LateDispose();
}
