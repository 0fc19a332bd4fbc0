/*
 * Gives the container tests a ready root on a headless host. The constructor runs ActionInstaller,
 * which binds one EventLog and then the test's own bindings, so startup events are already
 * recorded when it returns.
 */
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;

namespace Squishbox.Engine.Tests.DI;

/// <summary>A headless host and a root container made from the given bindings.</summary>
internal sealed class ContainerFixture
{
    public ContainerFixture(Action<ContainerBinder>? install = null)
    {
        Headless = new HeadlessHost(Log);
        Root = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new ActionInstaller(install ?? (_ => { })));
    }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public DiContainer Root { get; }

    /// <summary>
    /// Resolved through Root on each read, so it stops working once Root is disposed. Take the list
    /// beforehand; it stays readable.
    /// </summary>
    public List<string> Events => Root.Resolve<EventLog>().Entries;

    private sealed class ActionInstaller(Action<ContainerBinder> install) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            binder.BindInstance(new EventLog());
            install(binder);
        }
    }
}

/// <summary>What the fixtures' services did, in order.</summary>
internal sealed class EventLog
{
    public List<string> Entries { get; } = [];
}
