namespace Squishbox.Engine.DI;

/// <summary>
/// One module's bindings. Every module has one, so the app, scenes and tests compose the same
/// installers and override only what they fake (a later binding of a type wins).
/// </summary>
public abstract class Installer
{
    public abstract void InstallBindings(ContainerBinder binder);
}
