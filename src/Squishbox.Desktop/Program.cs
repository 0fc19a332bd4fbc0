using Squishbox.Desktop;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Play;
using Squishbox.Desktop.Preview;

// The one place that dispatches: a command word first, then the helpers' own modes, otherwise
// the game with its options.
if (args is ["prefs", .. var rest])
    return PrefsCommand.Run(rest, Console.Out);
if (AdPreview.IsRequested(args))
    return AdPreview.Run(args);
if (ScreensPreview.TryRun(args, out var exitCode))
    return exitCode;
if (LevelOptions.TryParse(args, out var level))
    return DesktopApp.Run(args, (settings, log, prefs) => LevelPlayer.Run(level, settings, log, prefs));
return DesktopApp.Run(args);
