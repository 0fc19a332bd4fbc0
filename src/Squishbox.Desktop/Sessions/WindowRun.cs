using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Sessions;

/// <summary>
/// Runs a window's frames for every desktop mode: until the window closes, or after
/// --frames/--seconds, or once the --screenshot was saved at --screenshot-at.
/// </summary>
internal static class WindowRun
{
    /// <summary>The process exit code: failed when a screenshot was asked for and not saved.</summary>
    public static int Frames(RaylibWindow window, GameHost host, DesktopSettings settings)
    {
        var saved = settings.Screenshot is null;
        window.Run(host, () =>
        {
            if (!saved && host.Time.UnscaledTime >= settings.ScreenshotAt)
            {
                saved = window.SaveScreenshot(Path.GetFullPath(settings.Screenshot!));
                host.Quit();
            }

            if ((settings.Frames > 0 && host.Time.FrameCount >= settings.Frames)
                || (settings.Seconds > 0 && host.Time.UnscaledTime >= settings.Seconds))
                host.Quit();
        });
        return saved ? DesktopApp.EXIT_OK : DesktopApp.EXIT_FAILED;
    }
}
