/*
 * Checks that a due notification is shown as an in-game toast and, where a notifier program
 * exists, is also passed to it. The process launcher is replaced by one that records its start
 * requests, so no program runs and the exact arguments can be compared.
 */
using System.Diagnostics;
using Squishbox.Desktop.Composition;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Platform.Desktop.Platform;
using Squishbox.Testing.Files;

namespace Squishbox.Desktop.Tests.Composition;

public sealed class DesktopNotificationPresenterTests
{
    /// <summary>
    /// Title and body hold characters that a shell would interpret, so any quoting or expansion on
    /// the way would show up in the comparison.
    /// </summary>
    private const string TITLE = "Friday; rm -rf ~";
    private const string BODY = "$(touch /tmp/pwned) \"quoted\"";

    [Fact]
    public void A_due_notification_is_a_toast_and_goes_to_the_notifier_with_one_argument_per_value_and_no_shell()
    {
        var launcher = new RecordingLauncher();
        var toasts = new Toasts(new HeadlessHost(new MemoryLog()).Host.Time);

        new DesktopNotificationPresenter(toasts, launcher, "/usr/bin/notify-send", new MemoryLog()).Present(TITLE, BODY);

        Assert.Equal(1, toasts.Count);
        Assert.Equal($"{TITLE}: {BODY}", toasts[0]);
        var start = Assert.Single(launcher.Started);
        Assert.Equal("/usr/bin/notify-send", start.FileName);
        Assert.False(start.UseShellExecute);
        // Each value is its own list entry, so no quoting is needed. The "--" ends the options,
        // which keeps a title beginning with a dash from being read as one.
        Assert.Equal(["--app-name=Squishbox", "--", TITLE, BODY], start.ArgumentList);
    }

    [Fact]
    public void Without_a_notifier_only_the_toast_shows_and_a_notifier_that_fails_is_logged()
    {
        var toasts = new Toasts(new HeadlessHost(new MemoryLog()).Host.Time);
        var launcher = new RecordingLauncher { Fails = true };
        var log = new MemoryLog();

        new DesktopNotificationPresenter(toasts, launcher, null, log).Present("a", "b");
        new DesktopNotificationPresenter(toasts, launcher, "/missing/notify-send", log).Present("c", "");

        // With an empty body the toast is the title alone, without the colon.
        Assert.Equal(["a: b", "c"], [toasts[0], toasts[1]]);
        // Two presentations but one start: the null path launches nothing, and the one warning
        // comes from the failing launch.
        Assert.Single(launcher.Started);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_notifier_is_found_on_the_path_or_not_at_all()
    {
        using var folder = new TempFolder();
        var empty = Path.Combine(folder.Path, "empty");
        var bin = Path.Combine(folder.Path, "bin");
        Directory.CreateDirectory(empty);
        Directory.CreateDirectory(bin);
        // An empty file is enough, since the search goes by name and never runs it.
        File.WriteAllText(Path.Combine(bin, "notify-send"), "");

        Assert.Equal(Path.Combine(bin, "notify-send"), DesktopNotificationPresenter.FindNotifier(empty + Path.PathSeparator + bin));
        Assert.Null(DesktopNotificationPresenter.FindNotifier(empty));
        Assert.Null(DesktopNotificationPresenter.FindNotifier(null));
    }

    private sealed class RecordingLauncher : IProcessLauncher
    {
        public bool Fails { get; init; }

        public List<ProcessStartInfo> Started { get; } = [];

        public void Start(ProcessStartInfo startInfo)
        {
            // Recorded before the throw, so a failed attempt is counted too.
            Started.Add(startInfo);
            if (Fails)
                throw new System.ComponentModel.Win32Exception("not found");
        }
    }
}
