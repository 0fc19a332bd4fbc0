using System.Diagnostics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;

namespace Squishbox.Platform.Desktop.Platform;

/// <summary>
/// Opens web links with the desktop's opener (xdg-open, open, or explorer on Windows), passing
/// the link as one argument and never through a shell, so no character of a remote link can
/// become a command. Only absolute http and https links are opened. A market link has no store
/// to go to on a desktop: it is logged and reported through <see cref="StoreLinkShown"/>, and
/// counts as opened. Anything else is refused with a log line.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly ILog _log;
    private readonly IProcessLauncher _launcher;
    private readonly string _opener;

    public DesktopLinkOpener(ILog log, IProcessLauncher? launcher = null, string? opener = null)
    {
        _log = log;
        _launcher = launcher ?? new ProcessLauncher();
        _opener = opener ?? DefaultOpener();
    }

    /// <summary>Raised with a market link instead of opening it; the desktop shows it as a toast.</summary>
    public event Action<string>? StoreLinkShown;

    public bool OpenLink(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            _log.Warning($"Refused to open a link that is not an absolute address: '{link}'");
            return false;
        }

        switch (uri.Scheme)
        {
            case "http" or "https":
                return Launch(uri.AbsoluteUri);
            case "market":
                _log.Info($"Store link (no store on this platform): {uri.OriginalString}");
                StoreLinkShown?.Invoke(uri.OriginalString);
                return true;
            default:
                _log.Warning($"Refused to open a link with scheme '{uri.Scheme}'");
                return false;
        }
    }

    private bool Launch(string link)
    {
        var startInfo = new ProcessStartInfo(_opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        startInfo.ArgumentList.Add(link);
        try
        {
            _launcher.Start(startInfo);
            _log.Info($"Opened link {link}");
            return true;
        }
        catch (Exception ex)
        {
            _log.Error($"Could not open link {link} with {_opener}", ex);
            return false;
        }
    }

    // Windows' "start" is a cmd built-in that would parse the link as a command line; explorer
    // takes it as one argument and hands it to the default browser.
    private static string DefaultOpener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
