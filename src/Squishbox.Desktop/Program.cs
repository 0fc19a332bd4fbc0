using Squishbox.Desktop;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Preview;

// The one place that dispatches: a command word first, then the previews, otherwise the game
// (which opens one toy's level instead with --level).
try
{
    if (args is ["prefs", .. var rest])
        return PrefsCommand.Run(rest, Console.Out, Console.Error);
    // The previews are window-only: without a display they end like any other bad start.
    if (AdPreview.IsRequested(args) || args.Contains(ScreensPreview.OPTION))
        DesktopApp.RequireDisplay();
    if (AdPreview.IsRequested(args))
        return AdPreview.Run(args);
    return ScreensPreview.TryRun(args, out var exitCode) ? exitCode : DesktopApp.Run(args);
}
catch (SettingsException ex)
{
    return DesktopApp.SettingsError(ex);
}
