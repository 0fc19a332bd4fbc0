using System.Reflection;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Bench;
using Squishbox.Desktop.Composition;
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
using Squishbox.Engine.UI;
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
    public const string PREFS_FILE = "prefs.db";

    /// <summary>
    /// Runs the game, or one toy's level with --level, with the settings, data folder, log and
    /// preference store both share. Program.cs dispatches the modes that need none of them.
    /// </summary>
    public static int Run(string[] args)
    {
        var settings = SettingsLoader.Load(args);
        var dataFolder = SettingsLoader.DataFolder(settings);
        Directory.CreateDirectory(dataFolder);
        using var log = Log.Create(Path.Combine(dataFolder, "logs", "squishbox.log"), settings.LogLevel);
        try
        {
            using var prefs = SqlitePreferenceStore.Open(Path.Combine(dataFolder, PREFS_FILE), log);
            log.Info($"Squishbox {VersionText()} ({settings.PackageIdentifier}), data in {dataFolder}");
            if (LevelOptions.TryParse(args, out var level))
                return LevelPlayer.Run(level, settings, log, prefs);
            var script = settings.Script is null ? null : PointerScript.Load(settings.Script);
            return settings.Headless ? RunHeadless(settings, dataFolder, script, log, prefs) : RunWindow(settings, dataFolder, script, log, prefs);
        }
        catch (Exception ex)
        {
            log.Error("The game stopped with an error", ex);
            return EXIT_FAILED;
        }
    }

    private static int RunHeadless(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, IPreferenceStore prefs)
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
            new HeadlessTextures(), HeadlessTextures.Of, Moments: session.Moments), settings, dataFolder, prefs, log, VersionText());
        return session.Run() ? EXIT_OK : EXIT_FAILED;
    }

    private static int RunWindow(DesktopSettings settings, string dataFolder, PointerScript? script, ILog log, IPreferenceStore prefs)
    {
        using var session = WindowSession.Open(settings, log, script);
        var host = session.Host;
        if (settings.BenchMesh > 0)
        {
            var bench = new MeshBenchmark(host, session.Meshes, log, settings.BenchMesh, settings.BenchFrames);
            host.Declare(new FramePhases { Update = [bench], Render = [bench] });
            return session.Run();
        }

        session.Window.ClearColor = Palette.Background;
        var window = new GameWindow(session.Window.Keys, session.Canvas, session.Haptics, session.SceneRenderer);
        using var game = GameComposition.Start(new GamePlatform(host, session.Screen, session.Touches, session.Audio, session.Haptics,
            new RaylibTextureLoader(), session.MakeTexture, window, session.Moments), settings, dataFolder, prefs, log, VersionText());
        return session.Run();
    }

    private static string VersionText() =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";
}
