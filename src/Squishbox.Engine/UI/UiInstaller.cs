using Squishbox.Engine.DI;
using Squishbox.Engine.UI.Events;

namespace Squishbox.Engine.UI;

/// <summary>
/// Binds the UI system and the event system (as <see cref="IUiInput"/> and itself), one each for
/// the app. Needs the scene manager (<c>ScenesInstaller</c>); canvases need an
/// <c>IScreen</c> and paged views a <c>TweenRunner</c> bound by the composition.
/// </summary>
public sealed class UiInstaller : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<UiSystem>();
        binder.BindInterfacesAndSelfTo<UiEventSystem>();
    }
}
