/*
 * Builds a container with a stack navigator for screens and a queue navigator for modals, plus
 * screens that journal what the navigators tell them. The fixture binds one Journal, which screens
 * take through Construct and pass to a Recorder of their own. Each call becomes a "label.call"
 * line, and Take hands the lines over and empties the list. When Deferred is set, a transition
 * stays open until the test calls FinishTransition, so states in the middle of a transition can be
 * examined.
 */
using Quillmoor.Navigation.Installers;
using Quillmoor.Navigation.InstancesManagers;
using Quillmoor.Navigation.Screens;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;

namespace Quillmoor.Navigation.Tests;

/// <summary>An app container with both navigators on a persistent root, and a journal of screen calls.</summary>
internal sealed class NavigationFixture
{
    public const string SCREENS_ID = "RootScreensNavigator";
    public const string MODALS_ID = "RootModalsNavigator";

    public NavigationFixture(params ScreenTemplate[] templates)
    {
        // Log and Journal have initializers, which run before the constructor body, so both are
        // ready here.
        Headless = new HeadlessHost(Log);
        var boot = new DiContainer(Headless.Host, Log, new MemoryPreferenceStore(), new ScenesInstaller());
        // The scene manager's phases are declared on the host before the app container and its
        // navigators are made.
        Headless.Host.Declare(boot.Resolve<SceneManager>().Phases);
        var persistent = boot.Resolve<SceneManager>().PersistentScene;
        ScreensRoot = persistent.CreateObject("Screens");
        ModalsRoot = persistent.CreateObject("Modals");
        // The installers need the two root objects, so those are created first. Both navigators
        // get the same templates, and the ids used here are the ones resolved below.
        App = boot.CreateChild(
            new JournalInstaller(Journal),
            new StackNavigatorInstaller(SCREENS_ID, ScreensRoot, new StackNavigatorSettings(templates)),
            new QueueNavigatorInstaller(MODALS_ID, ModalsRoot, new QueueNavigatorSettings(templates)));
        Stack = App.ResolveId<StackNavigator>(SCREENS_ID);
        Queue = App.ResolveId<QueueNavigator>(MODALS_ID);
    }

    public MemoryLog Log { get; } = new();

    public Journal Journal { get; } = new();

    public HeadlessHost Headless { get; }

    public DiContainer App { get; }

    public SceneObject ScreensRoot { get; }

    public SceneObject ModalsRoot { get; }

    public StackNavigator Stack { get; }

    public QueueNavigator Queue { get; }

    private sealed class JournalInstaller(Journal journal) : Installer
    {
        public override void InstallBindings(ContainerBinder binder) => binder.BindInstance(journal);
    }
}

/// <summary>What the screens were told, in order, as "name.call".</summary>
internal sealed class Journal
{
    private int _next;

    public List<string> Calls { get; } = [];

    /// <summary>While set, transitions wait for <see cref="Recorder.FinishTransition"/>.</summary>
    public bool Deferred { get; set; }

    /// <summary>
    /// One counter serves all screens and modals, starting at 1: a ScreenA constructed first is
    /// ScreenA1, and a ModalM after it is ModalM2. Labels thus tell instances of one type apart and
    /// show construction order.
    /// </summary>
    public int NextNumber() => ++_next;

    public void Add(string call) => Calls.Add(call);

    /// <summary>
    /// Copies before clearing, so the returned list keeps its lines and the next Take holds only
    /// what came after.
    /// </summary>
    public List<string> Take()
    {
        var taken = Calls.ToList();
        Calls.Clear();
        return taken;
    }
}

/// <summary>
/// Journals one screen's calls. Transitions finish at once unless the journal defers them;
/// then they wait for <see cref="FinishTransition"/>.
/// </summary>
internal sealed class Recorder(Journal journal, string label)
{
    /// <summary>
    /// Holds a single callback: a second deferred transition on the same screen replaces the first
    /// one's.
    /// </summary>
    private Action? _pending;

    public string Label { get; } = label;

    public void Note(string call) => journal.Add(Label + "." + call);

    public void Transition(string name, Action? onComplete)
    {
        Note(name);
        // Deferred is read when the transition begins. Switching it off later doesn't release a
        // callback already held; FinishTransition must do that.
        if (journal.Deferred)
            _pending = onComplete;
        else
            onComplete?.Invoke();
    }

    public void FinishTransition()
    {
        var pending = _pending;
        // Cleared before the call, because the callback may start another deferred transition on
        // this screen, and clearing afterwards would lose it. With nothing pending the method does
        // nothing.
        _pending = null;
        pending?.Invoke();
    }
}

internal abstract class RecordingStackScreen : StackScreen
{
    /// <summary>
    /// Null until Construct has run, so Construct must come before any appear, disappear or active
    /// call.
    /// </summary>
    public Recorder Recorder { get; private set; } = null!;

    public int Refreshes { get; private set; }

    public void Construct(Journal journal)
    {
        Recorder = new Recorder(journal, GetType().Name + journal.NextNumber());
        // Refreshes goes up by one each time the bound callback runs, which lets a test count
        // refreshes apart from the journal.
        BindData(() => 0, _ => Refreshes++, (_, _) => true);
    }

    public override void OnAppear(Action? onComplete) => Recorder.Transition("appear", onComplete);

    public override void OnDisappear(Action? onComplete) => Recorder.Transition("disappear", onComplete);

    public override void OnBecameActive()
    {
        // Noted before the base call, so anything the base sets off is journaled after this line.
        Recorder.Note("active");
        base.OnBecameActive();
    }

    public override void OnBecameInactive()
    {
        Recorder.Note("inactive");
        base.OnBecameInactive();
    }
}

/// <summary>
/// The screen types are empty because GetType().Name supplies the label; separate types give a test
/// distinct screens to navigate between.
/// </summary>
internal sealed class ScreenA : RecordingStackScreen;

internal sealed class ScreenB : RecordingStackScreen;

internal sealed class ScreenC : RecordingStackScreen;

internal sealed class MissingScreen : RecordingStackScreen;

/// <summary>
/// Does for queue modals what RecordingStackScreen does for stack screens, but binds no data and so
/// counts no refreshes. Construct must run first here too.
/// </summary>
internal abstract class RecordingModal : QueueScreen
{
    public Recorder Recorder { get; private set; } = null!;

    public void Construct(Journal journal) => Recorder = new Recorder(journal, GetType().Name + journal.NextNumber());

    public override void OnAppear(Action? onComplete) => Recorder.Transition("appear", onComplete);

    public override void OnDisappear(Action? onComplete) => Recorder.Transition("disappear", onComplete);

    public override void OnBecameActive()
    {
        Recorder.Note("active");
        base.OnBecameActive();
    }

    public override void OnBecameInactive()
    {
        Recorder.Note("inactive");
        base.OnBecameInactive();
    }
}

internal sealed class ModalM : RecordingModal;

internal sealed class ModalN : RecordingModal;
