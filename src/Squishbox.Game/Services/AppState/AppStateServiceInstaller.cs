using Services.AppState.Signals;
using Squishbox.Engine.DI;

namespace Services.AppState;

/// <summary>
/// Declares the focus, quit and connectivity signals and binds <see cref="AppStateService"/>. The
/// network status environment comes from <c>NetworkStatusInstaller</c>; the app-wide scene
/// (<c>ScenesInstaller</c>) holds the quit provider's object.
/// </summary>
public sealed class AppStateServiceInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.DeclareSignal<AppStateChangeSignal>();
        binder.DeclareSignal<AppQuitSignal>();
        binder.DeclareSignal<AppNetworkStatusChangeSignal>();
        binder.BindInterfacesAndSelfTo<AppStateService>();
    }
}
