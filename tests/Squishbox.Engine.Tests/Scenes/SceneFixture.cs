/*
 * Sets up what the scene tests share: a headless host, an app container with the given scene
 * definitions, and the logs and event list they inspect. The constructor connects the scene
 * manager to the host, after which Step and Await drive scenes frame by frame.
 */
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tests.DI;

namespace Squishbox.Engine.Tests.Scenes;

/// <summary>A headless host with an app container that has the scene system and an event log.</summary>
internal sealed class SceneFixture
{
    public SceneFixture(params SceneDefinition[] scenes)
    {
        // Log and Events are set by their initializers before this body runs, so they can be used
        // here.
        Headless = new HeadlessHost(Log);
        App = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new ScenesInstaller(scenes), new EventsInstaller(Events));
        // Hooks the scene system into the frame; without it a step would reach no component and no
        // pending load.
        Headless.Host.Declare(App.Resolve<SceneManager>().Phases);
        Scenes = App.Resolve<SceneManager>();
    }

    public MemoryLog Log { get; } = new();

    public EventLog EventLog => App.Resolve<EventLog>();

    public List<string> Events { get; } = [];

    public HeadlessHost Headless { get; }

    public DiContainer App { get; }

    public SceneManager Scenes { get; }

    /// <summary>A frame of exactly one fixed step.</summary>
    public void Step() => Headless.Step(0.02);

    /// <summary>
    /// Pumps up to 10 frames, since scene operations finish inside a frame. GetResult rethrows the
    /// task's own exception instead of an AggregateException, so tests can assert its type.
    /// </summary>
    public T Await<T>(Task<T> task)
    {
        Headless.StepUntil(() => task.IsCompleted, maxFrames: 10);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        Headless.StepUntil(() => task.IsCompleted, maxFrames: 10);
        task.GetAwaiter().GetResult();
    }

    private sealed class EventsInstaller(List<string> events) : Installer
    {
        public override void InstallBindings(ContainerBinder binder)
        {
            var log = new EventLog();
            binder.BindInstance(log);
            binder.BindInstance(events);
        }
    }
}
