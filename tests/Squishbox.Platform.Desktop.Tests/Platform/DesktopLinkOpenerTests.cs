/*
 * Checks which links the desktop opener hands to the operating system and in what form. The opener
 * gets an in-memory log and a launcher that records start requests instead of starting processes,
 * so a test reads the outcome from the return value, the recorded requests and the log. Web links
 * are launched, market links are first turned into a web page by a lookup, and the rest are
 * refused.
 */
using System.Diagnostics;
using Squishbox.Engine.Logging;
using Squishbox.Platform.Desktop.Platform;

namespace Squishbox.Platform.Desktop.Tests.Platform;

public class DesktopLinkOpenerTests
{
    private readonly MemoryLog _log = new();
    private readonly RecordingLauncher _launcher = new();
    private readonly DesktopLinkOpener _opener;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the log and the launcher start
    /// empty and the single-entry assertions hold.
    /// </summary>
    public DesktopLinkOpenerTests() => _opener = new DesktopLinkOpener(_log, _launcher, "xdg-open");

    [Theory]
    [InlineData("https://example.com/a?b=1&c=2;rm -rf ~")]
    [InlineData("http://example.com/page with spaces 'quoted' $(id)")]
    public void Web_links_go_to_the_opener_as_one_argument_without_a_shell(string link)
    {
        Assert.True(_opener.OpenLink(link));

        var started = Assert.Single(_launcher.Started);
        Assert.Equal("xdg-open", started.FileName);
        Assert.False(started.UseShellExecute);
        Assert.Empty(started.Arguments);
        var argument = Assert.Single(started.ArgumentList);
        // The argument is the escaped form of the link, not the typed text: "page with spaces"
        // arrives as "page%20with%20spaces".
        Assert.Equal(new Uri(link).AbsoluteUri, argument);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("not a link")]
    [InlineData("")]
    public void Other_schemes_and_non_links_are_refused_with_a_log_line(string link)
    {
        Assert.False(_opener.OpenLink(link));

        Assert.Empty(_launcher.Started);
        Assert.Single(_log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://example.com/rate", "https://example.com/rate")]
    [InlineData(null, null)]
    [InlineData("  ", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("market://details?id=loop", null)]
    public void A_market_link_opens_its_web_page_and_without_a_usable_page_nothing_opens(string? page, string? launched)
    {
        Uri? asked = null;
        // The page that the lookup returns must itself be a web link. A file link, a blank string,
        // null or another market link launches nothing, so a lookup cannot get round the scheme
        // rule or send the opener in circles.
        var opener = new DesktopLinkOpener(_log, _launcher, "xdg-open", market =>
        {
            asked = market;
            return page;
        });

        Assert.Equal(launched is not null, opener.OpenLink("market://details?id=com.example.toy"));

        Assert.Equal("market://details?id=com.example.toy", asked?.OriginalString);
        Assert.Equal(launched is null ? [] : [launched], _launcher.Started.Select(s => s.ArgumentList.Single()));
    }

    [Fact]
    public void A_failing_opener_is_logged_and_reported_as_not_opened()
    {
        var opener = new DesktopLinkOpener(_log, new FailingLauncher(), "xdg-open");

        Assert.False(opener.OpenLink("https://example.com"));
        Assert.Single(_log.Messages(LogLevel.Error));
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public void Start(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    private sealed class FailingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Process.Start throws this exception type when the executable cannot be started, and the
        /// opener must turn it into false and an error entry.
        /// </summary>
        public void Start(ProcessStartInfo startInfo) => throw new System.ComponentModel.Win32Exception("no opener");
    }
}
