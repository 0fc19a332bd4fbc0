using Services.Input;
using Squishbox.Engine.DI;
using Squishbox.Engine.Input;
using Squishbox.Engine.Jobs;
using Squishbox.Engine.Physics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>
/// The sample's app-wide composition: the scene system with the sample level, jobs, physics,
/// cameras, the game's input service on <paramref name="touches"/>, the screen and the sample.
/// </summary>
public sealed class SampleInstaller(SampleScene sample, ITouchSource touches, IScreen screen, int? jobWorkers = null) : Installer
{
    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Install(new ScenesInstaller(SampleLevel.Definition(sample)));
        binder.Install(new JobsInstaller(jobWorkers));
        binder.Install(new PhysicsInstaller());
        binder.Install(new RenderingInstaller());
        binder.Install(new InputServiceInstaller());
        binder.BindInstance(touches);
        binder.BindInstance(screen);
        binder.BindInstance(sample);
    }
}
