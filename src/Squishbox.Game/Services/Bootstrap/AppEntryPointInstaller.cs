using Squishbox.Engine.DI;

namespace Services.Bootstrap;

/// <summary>The first scene's installer: the entry point, made at once, with "Main" as its entry scene.</summary>
public sealed class AppEntryPointInstaller : Installer
{
    public const string ENTRY_SCENE_NAME = "Main";

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.BindInterfacesAndSelfTo<AppEntryPoint>()
            .FromSubContainer(static sub =>
            {
                sub.BindInstance(ENTRY_SCENE_NAME);
                sub.BindInterfacesAndSelfTo<AppEntryPoint>();
            })
            .Eager();
    }
}
