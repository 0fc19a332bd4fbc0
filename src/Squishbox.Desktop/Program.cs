using Squishbox.Desktop;
using Squishbox.Desktop.Preview;

// The one place that dispatches: a command word first, then the helpers' own modes, otherwise
// the game with its options.
if (args is ["prefs", .. var rest])
    return PrefsCommand.Run(rest, Console.Out);
return ScreensPreview.TryRun(args, out var exitCode) ? exitCode : DesktopApp.Run(args);
