using Quillmoor.Navigation;
using Squishbox.Desktop.Composition;
using Squishbox.Desktop.Scripting;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using UI;

namespace Squishbox.Desktop.Tests;

/// <summary>
/// One launch of the real composition on a headless host: the SQLite store of a data folder that
/// outlives the launch, the settings' offline defaults, silent audio, and a pointer script (or none).
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    private static readonly TimeSpan REAL_TIME_LIMIT = TimeSpan.FromSeconds(60);

    private readonly SqlitePreferenceStore _store;
    private readonly SilentAudioDevice _audio;
    private bool _quit;

    public GameLaunch(string dataFolder, PointerScript? script = null, Installer? overrides = null, params string[] args)
    {
        Settings = SettingsLoader.Load(args, AppContext.BaseDirectory);
        _store = SqlitePreferenceStore.Open(Path.Combine(dataFolder, DesktopApp.PREFS_FILE), Log);
        Headless = new HeadlessHost(Log);
        _audio = new SilentAudioDevice(Headless.Clock);
        ITouchSource touches;
        if (script is null)
        {
            var mouse = new MouseTouchSource(new ManualMouseSource());
            Host.InputPollers.Add(mouse);
            touches = mouse;
        }
        else
        {
            Script = new ScriptedTouchSource(script, Host.Time);
            Host.InputPollers.Add(Script);
            touches = Script;
        }

        var platform = new GamePlatform(Host, new FixedScreen(Settings.Window.Width, Settings.Window.Height), touches, _audio, Haptics,
            new HeadlessTextures(), HeadlessTextures.Of);
        Game = GameComposition.Start(platform, Settings, dataFolder, _store, Log, "1.0.0", null,
            overrides is null ? [] : [overrides]);
    }

    public DesktopSettings Settings { get; }

    public MemoryLog Log { get; } = new();

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public RecordingHaptics Haptics { get; } = new();

    public ScriptedTouchSource? Script { get; }

    public GameComposition Game { get; }

    public IPreferenceStore Store => _store;

    public StackNavigator Screens => Game.Container.ResolveId<StackNavigator>(NavigatorsIds.RootScreens);

    public IEnumerable<string> LoadedScenes => Game.Container.Resolve<SceneManager>().LoadedScenes.Select(s => s.Name);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds; fails with the log's errors. With
    /// <paramref name="realPause"/> each frame waits 5 ms, for an answer that takes real time (a
    /// bake on a low-priority thread), and it fails only once both the frames and
    /// <see cref="REAL_TIME_LIMIT"/> have passed, since a loaded machine can take many times longer than a quiet one.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 1200, bool realPause = false)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= maxFrames && (!realPause || clock.Elapsed > REAL_TIME_LIMIT))
                Assert.Fail("Not reached; errors: " + string.Join("\n", Log.Entries.Where(e => e.Level == LogLevel.Error)
                    .Select(e => $"{e.Message} {e.Exception}")));
            if (realPause)
                Thread.Sleep(5);
            Headless.Step();
        }
    }

    /// <summary>Quits as the window's loop does: the quitting notification, then the teardown.</summary>
    public void Dispose()
    {
        if (_quit)
            return;
        _quit = true;
        Host.NotifyQuitting();
        Game.Dispose();
        _audio.Dispose();
        _store.Dispose();
    }
}
