using Squishbox.Desktop;
using Squishbox.Desktop.Ads;
using Squishbox.Desktop.Preview;

if (AdPreview.IsRequested(args))
    return AdPreview.Run(args);
return ScreensPreview.TryRun(args, out var exitCode) ? exitCode : DesktopApp.Run(args);
