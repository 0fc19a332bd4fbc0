/*
 * Checks the session count and the quit time that the session service keeps in the preference
 * store. A launch is played by a new AppShellFixture over the same store, and its clock is set
 * through localNow, so the expected times are exact.
 */
using System.Globalization;
using Services.AppSession;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Prefs;
using Squishbox.Game.Tests.Services.AppState;
using Squishbox.Testing.Files;

namespace Squishbox.Game.Tests.Services.AppSession;

public class AppSessionServiceTests
{
    [Fact]
    public void Every_launch_counts_one_session_and_the_count_reads_zero_before_the_first()
    {
        var store = new MemoryPreferenceStore();
        var counted = new List<int>();
        for (var launch = 0; launch < 3; launch++)
        {
            using var fixture = new AppShellFixture(store);
            // Has to be read before Bootstrap, which does the counting and would already make it
            // 1.
            if (launch == 0)
                Assert.Equal(0, fixture.Session.GetSessionNumber());
            fixture.Session.Bootstrap();
            counted.Add(fixture.Session.GetSessionNumber());
        }

        Assert.Equal([1, 2, 3], counted);
        Assert.Equal(3, store.GetInt(AppSessionService.kSessionNumber));
    }

    [Fact]
    public void The_quit_time_is_stored_at_quit_and_read_back_at_the_next_launch_to_the_millisecond_in_local_time()
    {
        using var folder = new TempFolder();
        var log = new MemoryLog();
        // A database file is used here, closed and reopened between the launches, so the time has
        // to survive on disk. The fixture is disposed before its store.
        using (var store = SqlitePreferenceStore.Open(folder.File("prefs.db"), log))
        using (var first = new AppShellFixture(store, localNow: "2026-03-10T23:45:10.987+02:00"))
        {
            first.Bootstrap();
            first.Host.NotifyQuitting();
            // Stored as decimal text in Unix milliseconds: 23:45:10.987 at +02:00 is 21:45:10.987
            // UTC.
            Assert.Equal(DateTimeOffset.Parse("2026-03-10T21:45:10.987Z", CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(),
                long.Parse(store.GetString(AppSessionService.kTimeOnQuit), CultureInfo.InvariantCulture));
        }

        using var reopened = SqlitePreferenceStore.Open(folder.File("prefs.db"), log);
        using var second = new AppShellFixture(reopened, localNow: "2026-03-12T08:00:00+02:00");
        second.Bootstrap();

        var quit = second.Session.GetLastSessionQuitTime();
        // DateTime equality ignores Kind, so the kind needs its own check.
        Assert.Equal(new DateTime(2026, 3, 10, 23, 45, 10, 987), quit);
        Assert.Equal(DateTimeKind.Local, quit.Kind);
    }

    [Fact]
    public void Before_any_quit_the_last_quit_time_is_now_in_local_time()
    {
        using var fixture = new AppShellFixture(localNow: "2026-03-10T14:30:00.123+01:00");
        fixture.Session.Bootstrap();

        Assert.Equal(new DateTime(2026, 3, 10, 14, 30, 0, 123), fixture.Session.GetLastSessionQuitTime());
    }

    [Fact]
    public void A_stored_quit_time_that_is_not_a_decimal_integer_is_a_format_error()
    {
        var store = new MemoryPreferenceStore();
        // A readable date is still refused, since the stored form is a count of milliseconds. The
        // error comes on reading the time.
        store.SetString(AppSessionService.kTimeOnQuit, "2026-03-10");
        using var fixture = new AppShellFixture(store);

        Assert.Throws<FormatException>(() => fixture.Session.GetLastSessionQuitTime());
    }
}
