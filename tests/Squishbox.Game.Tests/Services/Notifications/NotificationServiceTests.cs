/*
 * Checks when the weekly notifications from remote config are scheduled, replaced, shown and
 * dropped. Each test builds a NotificationFixture whose clock stands at Wednesday 10:00, triggers
 * scheduling with a focus change, and then looks at the manager's pending list, the presenter or
 * the error log. Time moves only when a test advances it, and due notifications are shown only
 * when the host steps afterwards.
 */
using Services.Notifications;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Notifications;
using Squishbox.Engine.Prefs;

namespace Squishbox.Game.Tests.Services.Notifications;

public sealed class NotificationServiceTests
{
    /// <summary>
    /// Seen from Wednesday 10:00, the three entries cover a later day, a time today that is already
    /// gone and a time still to come today. They are not in time order, so tests can tell that the
    /// pending list keeps the order of the configuration.
    /// </summary>
    private const string WEEK = """
        [
          { "dayOfWeek": 5, "hours": 18, "minutes": 30, "notificationVariant": { "title": "Friday", "description": "evening" } },
          { "dayOfWeek": 3, "hours": 9, "minutes": 0, "notificationVariant": { "title": "Passed", "description": "this morning" } },
          { "dayOfWeek": 3, "hours": 20, "minutes": 0, "notificationVariant": { "title": "Tonight", "description": "later today" } }
        ]
        """;

    [Fact]
    public void Initialize_schedules_nothing_and_the_first_focus_change_schedules_the_coming_week()
    {
        using var rig = new NotificationFixture(WEEK);
        Assert.Empty(rig.Manager.Pending);

        rig.FocusChange(false);

        // "Passed" keeps today's date although 09:00 is an hour ago; it is not moved to the next
        // week.
        Assert.Equal(["Friday @ Fri 13 18:30", "Passed @ Wed 11 09:00", "Tonight @ Wed 11 20:00"], rig.Pending);
        var channel = Assert.Single(rig.Manager.Channels);
        Assert.Equal(("GameNotificationsChannel", "Notifications", "Generic notifications"), (channel.Id, channel.Name, channel.Description));
        Assert.All(rig.Manager.Pending, p =>
        {
            Assert.Equal((NotificationService.CHANNEL_ID, "icon_small", "icon_large"), (p.ChannelId, p.SmallIcon, p.LargeIcon));
        });
        Assert.Equal("evening", rig.Manager.Pending[0].Body);
    }

    [Fact]
    public void A_focus_change_during_start_up_that_cannot_read_the_list_yet_is_made_good_when_the_start_up_ends()
    {
        using var rig = new NotificationFixture(WEEK, bootstrapped: false);
        // The list is both missing and not ready, as it may be before remote config has started.
        // The focus change must then schedule nothing and, as the last assertion shows, log no
        // error.
        rig.Remote.Values.Remove("weeklyNotifications");
        rig.Remote.NotReady = true;

        rig.FocusChange(true);
        Assert.Empty(rig.Manager.Pending);

        rig.Remote.NotReady = false;
        rig.Remote.Values["weeklyNotifications"] = WEEK;
        // No second focus change follows, so the three entries can only come from the missed one
        // being made up for at this signal.
        rig.Bootstrapped();

        Assert.Equal(3, rig.Manager.Pending.Count);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_end_of_the_start_up_schedules_nothing_when_no_focus_change_was_missed()
    {
        using var rig = new NotificationFixture(WEEK, bootstrapped: false);

        rig.Bootstrapped();

        Assert.Empty(rig.Manager.Pending);
    }

    [Fact]
    public void Two_focus_changes_leave_exactly_one_set()
    {
        using var rig = new NotificationFixture(WEEK);

        rig.FocusChange(false);
        rig.FocusChange(true);

        // Three and not six: the second focus change replaces the first set instead of adding to
        // it.
        Assert.Equal(3, rig.Manager.Pending.Count);
    }

    [Fact]
    public void An_empty_list_leaves_nothing_pending()
    {
        using var rig = new NotificationFixture(WEEK);
        rig.FocusChange(false);
        rig.Remote.Values["weeklyNotifications"] = "[]";

        rig.FocusChange(true);

        Assert.Empty(rig.Manager.Pending);
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Records before the bad one stay scheduled and those after it are not reached. Hour 24 in
    /// second place leaves 1, while minute 60 in first place leaves 0 although a valid record
    /// follows. Text that is not a JSON array gives 0.
    /// </summary>
    [Theory]
    [InlineData("""[{ "dayOfWeek": 3, "hours": 20, "minutes": 0 }, { "dayOfWeek": 4, "hours": 24, "minutes": 0 }, { "dayOfWeek": 5, "hours": 8, "minutes": 0 }]""", 1)]
    [InlineData("""[{ "dayOfWeek": 3, "hours": 20, "minutes": 60 }, { "dayOfWeek": 5, "hours": 8, "minutes": 0 }]""", 0)]
    [InlineData("""{ "dayOfWeek": 3 }""", 0)]
    [InlineData("not json", 0)]
    public void A_bad_record_stops_the_scheduling_at_that_record(string weeklyNotifications, int scheduled)
    {
        using var rig = new NotificationFixture(WEEK);
        rig.FocusChange(false);
        rig.Remote.Values["weeklyNotifications"] = weeklyNotifications;

        rig.FocusChange(true);

        // The three entries of the first focus change must be gone as well, so the old set is
        // cancelled even when the new list turns out to be bad. One error is logged however many
        // records were skipped.
        Assert.Equal(scheduled, rig.Manager.Pending.Count);
        Assert.Single(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_notification_is_shown_when_its_time_comes_and_a_time_already_past_never_is()
    {
        using var rig = new NotificationFixture(WEEK);
        rig.FocusChange(false);

        // Frames pass but the clock does not, so this shows that the 09:00 entry, overdue from the
        // moment it was scheduled, is not presented.
        rig.Headless.StepFrames(3);
        Assert.Empty(rig.Presenter.Shown);
        // 10:00 plus 10.5 hours is 20:30, which is past "Tonight" at 20:00 but before Friday. Only
        // the shown entry leaves the pending list.
        rig.Time.Advance(TimeSpan.FromHours(10.5));
        rig.Headless.Step();

        Assert.Equal(["Tonight: later today"], rig.Presenter.Shown);
        Assert.Equal(["Friday @ Fri 13 18:30", "Passed @ Wed 11 09:00"], rig.Pending);
    }

    [Fact]
    public void The_next_launch_drops_what_fell_due_while_closed_shows_nothing_late_and_cancels_the_rest()
    {
        var store = new MemoryPreferenceStore();
        // The first run is disposed before the second starts, so what carries over is only what
        // was saved in the shared store.
        using (var first = new NotificationFixture(WEEK, store))
            first.FocusChange(false);
        Assert.True(store.HasKey(NotificationsManager.kPending));

        // The second launch is on Thursday at 08:00: "Tonight" fell due while closed and is only
        // mentioned in the log, and "Friday", still ahead, is cancelled too.
        using var next = new NotificationFixture(WEEK, store, "2026-03-12T08:00:00+01:00");

        Assert.Empty(next.Presenter.Shown);
        Assert.Empty(next.Manager.Pending);
        Assert.Contains(next.Log.Messages(LogLevel.Info), m => m.Contains("Tonight", StringComparison.Ordinal));

        // The schedule is rebuilt as before at the next focus change, and its next one shows in time.
        next.FocusChange(false);
        Assert.Equal(3, next.Manager.Pending.Count);
        // Two days on is Saturday 08:00, past Friday 18:30, so the rebuilt Friday entry is due at
        // the next step.
        next.Time.Advance(TimeSpan.FromDays(2));
        next.Headless.Step();
        Assert.Equal(["Friday: evening"], next.Presenter.Shown);
    }
}
