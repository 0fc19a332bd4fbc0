using System.Diagnostics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Notifications;
using Squishbox.Platform.Desktop.Platform;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Shows a due notification as a toast in the game and, where the desktop has a notification
/// service (notify-send on the PATH), there too. Each value is one argument of its own and no
/// shell is involved, so a remote title cannot become a command.
/// </summary>
public sealed class DesktopNotificationPresenter : INotificationPresenter
{
    private const string APP_NAME = "Squishbox";

    private readonly Toasts _toasts;
    private readonly IProcessLauncher _launcher;
    private readonly string? _notifier;
    private readonly ILog _log;

    /// <param name="toasts">Where the game shows it.</param>
    /// <param name="launcher">Starts the desktop notifier.</param>
    /// <param name="notifier">Path of the desktop notifier; null when there is none.</param>
    /// <param name="log">Where a notifier that fails to start is reported.</param>
    public DesktopNotificationPresenter(Toasts toasts, IProcessLauncher launcher, string? notifier, ILog log)
    {
        _toasts = toasts;
        _launcher = launcher;
        _notifier = notifier;
        _log = log;
    }

    public void Present(string title, string body)
    {
        _toasts.Show(body.Length == 0 ? title : $"{title}: {body}");
        if (_notifier is null)
            return;
        var start = new ProcessStartInfo(_notifier) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add("--app-name=" + APP_NAME);
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        try
        {
            _launcher.Start(start);
        }
        catch (Exception ex)
        {
            _log.Warning($"The desktop notifier could not show \"{title}\": {ex.Message}");
        }
    }

    /// <summary>The first "notify-send" on <paramref name="path"/> (the PATH variable's text), or null.</summary>
    public static string? FindNotifier(string? path)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(path))
            return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "notify-send");
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }
}
