using System.Diagnostics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Platform;

namespace Squishbox.Platform.Desktop.Platform;

/// <summary>
/// Opens web links with the desktop's opener (xdg-open, open, or explorer on Windows), passing
/// the link as one argument and never through a shell, so no character of a remote link can
/// become a command. Only absolute http and https links are opened. A market link has no store
/// to go to on a desktop: the store page given for it (a web page from settings) opens instead,
/// and with no page it is not opened. Anything else is refused with a log line.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly ILog _log;
    private readonly IProcessLauncher _launcher;
    private readonly string _opener;
    private readonly Func<Uri, string?> _storePage;

    /// <param name="log">Where opened and refused links are written.</param>
    /// <param name="launcher">Starts the opener.</param>
    /// <param name="opener">The program that opens web links; the platform's by default.</param>
    /// <param name="storePage">The web page that stands for a market link, or null for none.</param>
    public DesktopLinkOpener(ILog log, IProcessLauncher? launcher = null, string? opener = null, Func<Uri, string?>? storePage = null)
    {
        _log = log;
        _launcher = launcher ?? new ProcessLauncher();
        _opener = opener ?? DefaultOpener();
        _storePage = storePage ?? (static _ => null);
    }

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
                return OpenStorePage(uri);
            default:
                _log.Warning($"Refused to open a link with scheme '{uri.Scheme}'");
                return false;
        }
    }

    private bool OpenStorePage(Uri market)
    {
        var page = _storePage(market);
        if (string.IsNullOrWhiteSpace(page))
        {
            _log.Info($"No web page is set for the store link {market.OriginalString}; nothing to open");
            return false;
        }

        if (!Uri.TryCreate(page, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            _log.Warning($"Refused to open the store page '{page}': it is not an http or https address");
            return false;
        }

        return Launch(uri.AbsoluteUri);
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
