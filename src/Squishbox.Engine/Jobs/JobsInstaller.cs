using Squishbox.Engine.DI;

namespace Squishbox.Engine.Jobs;

/// <summary>
/// Binds the app-wide <see cref="JobScheduler"/>; the container disposes it (stopping its
/// workers) when it is torn down.
/// </summary>
public sealed class JobsInstaller : Installer
{
    private readonly int? _workerCount;

    /// <param name="workerCount">Worker threads; by default one fewer than the processors, 0 runs jobs on the completing thread.</param>
    public JobsInstaller(int? workerCount = null) => _workerCount = workerCount;

    public override void InstallBindings(ContainerBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Bind<JobScheduler>().FromMethod(_ => new JobScheduler(_workerCount));
    }
}
