using System.Reflection;
using Game.Content;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Bench;
using Squishbox.Desktop.Composition;
using Squishbox.Desktop.Data;
using Squishbox.Desktop.Input;
using Squishbox.Desktop.Play;
using Squishbox.Desktop.Scripting;
using Squishbox.Desktop.Sessions;
using Squishbox.Engine.Audio;
using Squishbox.Engine.DI;
using Squishbox.Engine.Haptics;
using Squishbox.Engine.Input;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Layout;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Haptics;
using UI.Look;
using UI.Navigators.Root;

namespace Squishbox.Desktop;

/// <summary>
/// The composition root: settings, data folder, log, preference store, then the game either in
/// the window (raylib rendering, input and sound) or in the headless loop on a manual clock.
/// </summary>
public static class DesktopApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;
    public const int EXIT_ALREADY_RUNNING = 3;
    public const string PREFS_FILE = PlayerStore.FILE_NAME;

    /// <summary>
    /// Runs the game, or one toy's level with --level, with the settings, data folder, log and
    /// preference store both share. Program.cs dispatches the modes that need none of them.
    /// </summary>
    public static int Run(string[] args)
    {
        var timeline = new StartupTimeline();
        DesktopSettings settings;
        PointerScript? script;
        LevelOptions? level;
        try
        {
            settings = SettingsLoader.Load(args);
            (script, level) = Preflight(settings, args);
        }
        catch (SettingsException ex)
        {
            return SettingsError(ex);
        }

        var dataFolder = SettingsLoader.DataFolder(settings);
        using var instance = InstanceLock.TryAcquire(dataFolder, out var heldElsewhere, out var folderProblem);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"Squishbox is already running on the data folder {dataFolder}; this one exits");
            return EXIT_ALREADY_RUNNING;
        }

        // A folder the player named is a mistake to point out; the default one is run around (in memory).
        if (folderProblem is not null && !string.IsNullOrWhiteSpace(settings.DataDir))
        {
            Console.Error.WriteLine($"--data-dir (DataDir) \"{settings.DataDir}\": {folderProblem}; give a folder that can be created and written");
            return EXIT_USAGE;
        }

        // What needs no window is made on workers while the log, the store and the window open.
        var ahead = level is null && settings.BenchMesh == 0 ? ContentAhead.Start(AppContext.BaseDirectory) : null;
        using var log = Log.Create(Path.Combine(dataFolder, "logs", "squishbox.log"), settings.LogLevel,
            maxFileBytes: settings.LogFileMaxBytes);
        timeline.Mark(log, "runtime, settings and log");
        log.Info($"Squishbox {VersionText()} ({settings.PackageIdentifier}), data in {dataFolder}");
        // The window opens on the main thread meanwhile; nothing reads the store before it is open.
        var opening = Task.Run(() => PlayerStore.Open(dataFolder, folderProblem, log));
        try
        {
            if (level is not null)
                return LevelPlayer.Run(level, settings, script, log, Opened(opening, timeline, log).Store);
            return settings.Headless ? RunHeadless(settings, dataFolder, script, log, Opened(opening, timeline, log), timeline, ahead)
                : RunWindow(settings, dataFolder, script, log, opening, timeline, ahead);
        }
        catch (Exception ex)
        {
            log.Error("The game stopped with an error", ex);
            return EXIT_FAILED;
        }
        finally
        {
            CloseStore(opening);
        }
    }

    /// <summary>Writes the one line of a <see cref="SettingsException"/> to the standard error; the usage exit code.</summary>
    public static int SettingsError(SettingsException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Console.Error.WriteLine("squishbox: " + error.Message);
        return EXIT_USAGE;
    }

    // Everything that can be wrong with how the game was started is found before the data
    // folder is touched: the script, the toy alias, the mode's options, the display.
    private static (PointerScript? Script, LevelOptions? Level) Preflight(DesktopSettings settings, string[] args)
    {
        var level = LevelOptions.TryParse(args, out var parsed) ? parsed : null;
        if (level is not null && ToyLibrary.Find(level.Alias) is null)
            throw new SettingsException($"--level \"{level.Alias}\" is not a toy; the toys are {string.Join(", ", ToyLibrary.AllToys.Select(t => t.Alias))}");
        var script = settings.Script is null ? null : LoadScript(settings.Script);
        if (settings.Headless && (settings.Screenshot is not null || settings.BenchMesh > 0))
            throw new SettingsException("--screenshot and --bench-mesh need the window; they cannot run with --headless");
        if (settings.Headless && settings.Frames == 0 && settings.Seconds == 0 && (script is null || level is not null))
            throw new SettingsException("--headless needs an end: --frames N, --seconds S" + (level is null ? " or --script FILE" : ""));
        if (!settings.Headless)
            RequireDisplay();
        return (script, level);
    }

    /// <summary>Throws <see cref="SettingsException"/> when no window can be opened here.</summary>
    public static void RequireDisplay()
    {
        if (RaylibWindow.DisplayProblem() is { } problem)
            throw new SettingsException($"The window cannot open: {problem}; run with --headless, or under a virtual display (xvfb-run)");
    }

    private static PointerScript LoadScript(string path)
    {
        try
        {
            return PointerScript.Load(path);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{SettingsLoader.DisplayName(nameof(DesktopSettings.Script))} \"{path}\": {ex.Message}; " +
                                        "each line is \"time finger x y phase\" (phase down, move, up or cancel), \"after MOMENT\" or a # comment", ex);
        }
    }

    private static PlayerStore Opened(Task<PlayerStore> opening, StartupTimeline timeline, ILog log)
    {
        var store = opening.GetAwaiter().GetResult();
        timeline.Mark(log, "preference store (the rest of its opening)");
        return store;
    }

    // A run that failed before the store was open still closes it once it is.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031", Justification = "The opening's own failure was already reported by whoever waited for it.")]
    private static void CloseStore(Task<PlayerStore> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // Nothing was opened, so there is nothing to close.
        }
    }

    private static int RunHeadless(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, PlayerStore prefs,
        StartupTimeline timeline, ContentAhead? ahead)
    {
        if (settings.Screenshot is not null || settings.BenchMesh > 0)
        {
            log.Error("--screenshot and --bench-mesh need the window; they cannot run with --headless");
            return EXIT_USAGE;
        }

        using var session = new HeadlessSession(settings, log, script);
        if (session.Frames <= 0)
        {
            log.Error("A headless run needs --frames N, --seconds S or --script FILE");
            return EXIT_USAGE;
        }

        using var game = GameComposition.Start(new GamePlatform(session.Host, session.Screen, session.Touches, session.Audio, session.Haptics,
            new HeadlessTextures(), HeadlessTextures.Of, Moments: session.Moments, Store: prefs, Timeline: timeline, Ahead: ahead),
            settings, dataFolder, prefs.Store, log, VersionText());
        timeline.Mark(log, "composition (content, container, first start-up steps)");
        return session.Run() ? EXIT_OK : EXIT_FAILED;
    }

    private static int RunWindow(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, Task<PlayerStore> opening,
        StartupTimeline timeline, ContentAhead? ahead)
    {
        using var session = WindowSession.Open(settings, log, script);
        timeline.Mark(log, "window, UI font and sound device");
        var prefs = Opened(opening, timeline, log);
        var host = session.Host;
        if (settings.BenchMesh > 0)
        {
            var bench = new MeshBenchmark(host, session.Meshes, log, settings.BenchMesh, settings.BenchFrames);
            host.Declare(new FramePhases { Update = [bench], Render = [bench] });
            return session.Run();
        }

        session.Window.ClearColor = Palette.Background;
        var icon = IconPainter.PaintPlush(Palette.Pink, 64);
        session.Window.SetIcon(icon.Width, icon.Height, icon.Rgba);
        host.Declare(new FramePhases { Update = [WindowMemory.Keep(session.Window, host, prefs.Store, settings.Window)] });
        var window = new GameWindow(session.Window, session.Mouse, session.Canvas, session.Haptics, session.SceneRenderer);
        using var game = GameComposition.Start(new GamePlatform(host, session.Screen, session.Touches, session.Audio, session.Haptics,
            new RaylibTextureLoader(), session.MakeTexture, window, session.Moments, prefs, timeline, ahead), settings, dataFolder, prefs.Store, log, VersionText());
        timeline.Mark(log, "composition (content, container, first start-up steps)");
        return session.Run();
    }

    private static string VersionText() =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";
}
