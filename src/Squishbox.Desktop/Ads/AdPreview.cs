using Squishbox.Desktop.Input;
using Squishbox.Desktop.Sessions;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;
using Squishbox.Platform.Desktop.Ads;
using Squishbox.Platform.Desktop.Ads.Views;

namespace Squishbox.Desktop.Ads;

/// <summary>
/// "--preview-ad interstitial|rewarded|banner|debugger": opens the window with only the ad
/// network, its views and a still backdrop, and shows that kind of ad again and again. The other
/// window settings (size, --screenshot, --screenshot-at, --frames, --seconds) apply as usual;
/// F9 toggles the network's debugger, and Esc is the phone's back button for the ad on show.
/// Nothing is stored: the preference store is in memory.
/// </summary>
public static class AdPreview
{
    public const string SWITCH = "--preview-ad";

    /// <summary>Whether <paramref name="args"/> ask for a preview, as "--preview-ad kind" or "--preview-ad=kind".</summary>
    public static bool IsRequested(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Array.Exists(args, a => a == SWITCH || a.StartsWith(SWITCH + "=", StringComparison.Ordinal));
    }

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var kind, out var rest))
        {
            Console.Error.WriteLine($"Usage: {SWITCH} interstitial|rewarded|banner|debugger [window settings]");
            return DesktopApp.EXIT_USAGE;
        }

        var settings = SettingsLoader.Load(rest);
        var dataFolder = SettingsLoader.DataFolder(settings);
        Directory.CreateDirectory(dataFolder);
        using var log = Log.Create(Path.Combine(dataFolder, "logs", "ad-preview.log"), settings.LogLevel,
            maxFileBytes: settings.LogFileMaxBytes);
        try
        {
            return RunWindow(settings, kind, log);
        }
        catch (Exception ex)
        {
            log.Error("The ad preview stopped with an error", ex);
            return DesktopApp.EXIT_FAILED;
        }
    }

    internal static bool TryParse(string[] args, out AdPreviewKind kind, out string[] rest)
    {
        kind = default;
        var others = new List<string>();
        string? value = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == SWITCH && i + 1 < args.Length)
                value = args[++i];
            else if (args[i].StartsWith(SWITCH + "=", StringComparison.Ordinal))
                value = args[i][(SWITCH.Length + 1)..];
            else if (args[i] != SWITCH)
                others.Add(args[i]);
        }

        rest = [.. others];
        return value is not null && Enum.TryParse(value, ignoreCase: true, out kind) && Enum.IsDefined(kind);
    }

    private static int RunWindow(DesktopSettings settings, AdPreviewKind kind, ILog log)
    {
        using var session = WindowSession.Open(settings, log, title: $"Squishbox ad preview: {kind}");
        var host = session.Host;

        // Quick answers so a preview comes up at once; the countdowns keep the network's defaults.
        var options = new DesktopMaxSdkOptions { InitializeDelaySeconds = 0.2, LoadLatencySeconds = 0.3 };
        using var app = new DiContainer(host, log, new MemoryPreferenceStore(), new ScenesInstaller(), new UiInstaller(),
            new DesktopMaxSdkInstaller(options), new ScreenInstaller(session.Screen));
        var sdk = app.Resolve<DesktopMaxSdk>();
        var overlay = AdsOverlay.Create(app);
        host.Declare(new FramePhases
        {
            // Back goes to the ad as in the game; with no ad up there is nothing behind it to go back to.
            Input = [new UiPointerPoller(session.Touches, app.Resolve<IUiInput>()), new BackKeyPoller(session.Window.Keys, () => overlay.HandleBack())],
            FixedUpdate = [app.Resolve<SceneManager>()],
            Update = [app.Resolve<SceneManager>(), new AdPreviewScript(sdk, kind), new AdDebuggerKey(session.Window.Keys, sdk)],
            LateUpdate = [app.Resolve<SceneManager>()],
            Render = [new PreviewBackdrop(session.Canvas, session.Screen), new UiRenderer(app.Resolve<UiSystem>(), session.Canvas)],
        });

        return session.Run();
    }

    private sealed class ScreenInstaller(IScreen screen) : Installer
    {
        public override void InstallBindings(ContainerBinder binder) => binder.BindInstance(screen);
    }
}
