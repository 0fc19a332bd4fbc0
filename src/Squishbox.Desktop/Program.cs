using Squishbox.Desktop;
using Squishbox.Desktop.Preview;

return ScreensPreview.TryRun(args, out var exitCode) ? exitCode : DesktopApp.Run(args);
