/*
 * Checks how the connection checker combines two sources: the platform's reachability, looked at
 * in each frame, and real requests to a status host, made on demand or periodically. Tests enter
 * the main-thread scope through OnMain, then move time by stepping the fixture's frames, and read
 * the outcome from the returned task, IsConnected, the notices and the count of requests sent.
 * Step first waits for answers in flight; tests with a hanging server must use StepUnsettled until
 * the time-out has ended the request.
 */
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;

namespace Quillmoor.NetworkStatus.Tests;

public class NetworkStatusCheckerTests
{
    /// <summary>
    /// The status code decides, not the body: an empty 200 and a 204 pass just like a JSON answer,
    /// while 404 and 500 fail.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"status\":\"ok\"}", true)]
    [InlineData(200, "", true)]
    [InlineData(204, "", true)]
    [InlineData(404, "not here", false)]
    [InlineData(500, "", false)]
    public void A_real_test_is_true_only_for_an_answer_that_is_not_an_http_error(int status, string body, bool expected)
    {
        using var fixture = new CheckerFixture();
        fixture.Server.Status = status;
        fixture.Server.Body = body;

        var outcome = fixture.Await(fixture.OnMain(() => fixture.Checker.TestActualConnection(3)));

        Assert.Equal(expected, outcome);
        Assert.Equal(expected, fixture.Checker.IsConnected);
        // The fixture starts out reachable, so a success changes nothing and is not announced;
        // only a failure produces a notice.
        Assert.Equal(expected ? [] : [false], fixture.Notices);
        Assert.Equal(["GET /status HTTP/1.1"], fixture.Server.RequestLines);
    }

    [Fact]
    public void A_status_answer_over_its_bound_gives_false()
    {
        using var fixture = new CheckerFixture();
        // 65 << 10 is 65 * 1024 = 66,560 characters. The status is still a success, so only the
        // size can make the test fail.
        fixture.Server.Body = new string(' ', 65 << 10);

        Assert.False(fixture.Await(fixture.OnMain(() => fixture.Checker.TestActualConnection(3))));
    }

    [Fact]
    public void A_host_that_does_not_answer_within_the_time_out_gives_false_at_the_time_out()
    {
        using var fixture = new CheckerFixture();
        fixture.Server.Hang = true;
        var start = fixture.Now;

        var test = fixture.OnMain(() => fixture.Checker.TestActualConnection(3));
        // The two loops bracket the 3 s time-out: still pending after about 2.9 s, ended before
        // about 3.2 s, with frames of 0.05 s between.
        while (fixture.Now < start + 2.9)
            fixture.StepUnsettled();
        Assert.False(test.IsCompleted);
        while (!test.IsCompleted && fixture.Now < start + 3.2)
            fixture.StepUnsettled();

        Assert.True(test.IsCompletedSuccessfully);
        // The task is complete by now, so Await returns its result without stepping a frame.
        Assert.False(fixture.Await(test));
        Assert.Equal([false], fixture.Notices);
    }

    [Fact]
    public void The_time_out_counts_on_the_machines_clock_however_fast_the_frames_run()
    {
        var machine = new ManualClock();
        using var fixture = new CheckerFixture(machineClock: machine);
        fixture.Server.Hang = true;

        var test = fixture.OnMain(() => fixture.Checker.TestActualConnection(3));
        // 1200 frames of 0.05 s are 60 s of frame time, twenty times the time-out, yet the
        // machine's clock has not moved and the test must stay pending.
        for (var i = 0; i < 1200; i++)
            fixture.StepUnsettled();
        Assert.False(test.IsCompleted);
        machine.Advance(3);
        // The clock alone does not end the test; a frame has to run to notice that the 3 s have
        // passed.
        fixture.StepUnsettled();

        Assert.False(fixture.Await(test));
    }

    [Fact]
    public void A_negative_time_out_means_the_request_time_out()
    {
        using var fixture = new CheckerFixture();
        fixture.Server.Hang = true;
        var start = fixture.Now;

        var test = fixture.OnMain(() => fixture.Checker.TestActualConnection(-1));
        while (!test.IsCompleted)
            fixture.StepUnsettled();

        // The fixture builds its checker with a request time-out of 5 s. Two frames of slack allow
        // 5 to 5.1 s, as time moves only in steps of 0.05 s.
        Assert.InRange(fixture.Now - start, 5, 5 + 2 * CheckerFixture.FRAME);
    }

    /// <summary>
    /// The first two rows count as unset. The last two are well-formed addresses that are refused:
    /// plain http to a remote name, and ftp even though it points to loopback.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    [InlineData("http://status.example.com")]
    [InlineData("ftp://127.0.0.1")]
    public void A_status_host_that_is_unset_or_refused_fails_every_test_without_a_request(string? baseUrl)
    {
        using var fixture = new CheckerFixture(baseUrl: baseUrl);

        var outcome = fixture.Await(fixture.OnMain(() => fixture.Checker.TestActualConnection(3)));

        Assert.False(outcome);
        Assert.Equal(0, fixture.Sent);
        // Unset is offline by configuration, said at information level; a refused URL is a mistake.
        Assert.Single(fixture.Log.Messages(string.IsNullOrWhiteSpace(baseUrl) ? LogLevel.Info : LogLevel.Warning));
    }

    [Fact]
    public void The_initial_status_is_the_platforms_reachability_and_no_request_is_made()
    {
        // Start is never called here, so the status can only come from the reachability given when
        // the checker was built.
        using var online = new CheckerFixture(reachable: true);
        using var offline = new CheckerFixture(reachable: false);

        Assert.True(online.Checker.IsConnected);
        Assert.False(offline.Checker.IsConnected);
        Assert.Equal(0, online.Sent + offline.Sent);
    }

    [Fact]
    public void Two_successful_tests_in_a_row_notify_once()
    {
        using var fixture = new CheckerFixture(reachable: false);

        Assert.True(fixture.Await(fixture.OnMain(() => fixture.Checker.TestActualConnection(3))));
        Assert.True(fixture.Await(fixture.OnMain(() => fixture.Checker.TestActualConnection(3))));

        // The first success turns the initial false into true and is announced; the second finds
        // the status unchanged.
        Assert.Equal([true], fixture.Notices);
    }

    [Fact]
    public void Flight_mode_is_noticed_within_a_frame_and_recovery_waits_for_the_next_successful_test()
    {
        using var fixture = new CheckerFixture();
        fixture.Start();
        // Start sends the first test without waiting an interval, and this step lets its answer
        // arrive and be handled.
        fixture.Step();
        Assert.Equal(1, fixture.Sent);

        fixture.Reachability.IsNetworkReachable = false;
        fixture.Step();
        Assert.Equal([false], fixture.Notices);
        // The loss was seen by the per-frame check alone, without another request.
        Assert.Equal(1, fixture.Sent);

        // The network is back, but only the next real test, 7 s after the first one ended, says so.
        fixture.Reachability.IsNetworkReachable = true;
        fixture.StepFor(6.5);
        Assert.False(fixture.Checker.IsConnected);
        // 6.5 s falls short of the 7 s interval and 7.5 s is past it, so the second request falls
        // within this last second.
        fixture.StepFor(1);

        Assert.Equal(2, fixture.Sent);
        Assert.True(fixture.Checker.IsConnected);
        Assert.Equal([false, true], fixture.Notices);
    }

    [Fact]
    public void A_reachable_network_without_a_working_internet_is_reported_lost_at_the_next_real_test()
    {
        using var fixture = new CheckerFixture();
        fixture.Start();
        fixture.Step();
        // The first test has already succeeded and reachability stays true, so the per-frame check
        // has nothing to report.
        fixture.Server.Status = 503;

        fixture.StepFor(6.5);
        Assert.True(fixture.Checker.IsConnected);
        fixture.StepFor(1);

        Assert.Equal([false], fixture.Notices);
        Assert.Equal(2, fixture.Sent);
    }

    [Fact]
    public void Periodic_tests_start_every_interval_plus_the_duration_of_a_test()
    {
        using var fixture = new CheckerFixture();
        fixture.Server.Hang = true;
        fixture.Start();
        var starts = new List<double>();
        var sent = 0;
        while (starts.Count < 3)
        {
            fixture.StepUnsettled();
            // A start is recorded as the time of the first frame in which the request count has
            // risen, so it can be read slightly late. The ranges below allow three frames, 0.15 s,
            // for that.
            if (fixture.Sent == sent)
                continue;
            sent = fixture.Sent;
            starts.Add(fixture.Now);
        }

        // Hanging tests last their 5 s time-out; 7 s pass between the end of one and the next start.
        Assert.InRange(starts[1] - starts[0], 12, 12.15);
        Assert.InRange(starts[2] - starts[1], 12, 12.15);
    }

    [Fact]
    public void Stop_ends_both_loops()
    {
        using var fixture = new CheckerFixture();
        fixture.Start();
        fixture.Step();

        fixture.Checker.Stop();
        fixture.Step();
        // Still listed in the frame, the stopped per-frame check no longer looks at reachability.
        fixture.Reachability.IsNetworkReachable = false;
        // 30 s would hold four intervals of 7 s, so a periodic loop that survived Stop would raise
        // the request count.
        fixture.StepFor(30);

        Assert.Equal(1, fixture.Sent);
        Assert.Empty(fixture.Notices);
        Assert.True(fixture.Checker.IsConnected);
    }

    [Fact]
    public void A_restart_before_the_old_loops_noticed_the_stop_runs_one_loop_of_each()
    {
        using var fixture = new CheckerFixture();
        fixture.Start();
        fixture.Step();
        fixture.Checker.Stop();
        // No frame runs between Stop and Start, so the first run's loops have had no chance to see
        // that they were stopped.
        fixture.Start();
        fixture.Step();

        // 7.5 s holds one interval of 7 s; a surviving first loop would add a fourth request.
        fixture.StepFor(7.5);

        Assert.Equal(1, fixture.Headless.Host.Updatables.Count);
        // One test at each start, then one periodic test of the second run only.
        Assert.Equal(3, fixture.Sent);
    }

    [Fact]
    public void Listeners_are_told_in_the_order_they_were_added_and_a_removed_one_is_not()
    {
        using var fixture = new CheckerFixture();
        var told = new List<string>();
        // A named function is needed so that adding and removing refer to equal delegates; two
        // separately written lambdas would not match.
        void Second(bool status) => told.Add($"second {status}");
        fixture.Checker.AddStatusChangeListener(status => told.Add($"first {status}"));
        fixture.Checker.AddStatusChangeListener(Second);
        fixture.Checker.AddStatusChangeListener(status => told.Add($"third {status}"));
        fixture.Checker.RemoveStatusChangeListener(Second);
        fixture.Server.Status = 500;

        fixture.Await(fixture.OnMain(() => fixture.Checker.TestActualConnection(3)));

        Assert.Equal(["first False", "third False"], told);
    }

    [Fact]
    public void A_failing_listener_stops_the_later_ones_but_not_the_periodic_tests()
    {
        using var fixture = new CheckerFixture();
        var later = new List<bool>();
        // It is added after the fixture's own listener and before the later one, which places the
        // exception between the two.
        fixture.Checker.AddStatusChangeListener(_ => throw new InvalidOperationException("listener broke"));
        fixture.Checker.AddStatusChangeListener(later.Add);
        fixture.Server.Status = 500;
        fixture.Start();
        fixture.Step();

        // The status has changed even though telling the listeners was cut short, and the
        // exception ends up in the log.
        Assert.False(fixture.Checker.IsConnected);
        Assert.Empty(later);
        Assert.Contains(fixture.Log.Entries, e => e.Level == LogLevel.Error && e.Exception?.Message == "listener broke");

        fixture.Server.Status = 200;
        fixture.StepFor(7.5);

        Assert.Equal(2, fixture.Sent);
        Assert.True(fixture.Checker.IsConnected);
        // The fixture's own listener was added first, so it hears both changes.
        Assert.Equal([false, true], fixture.Notices);
        // The throwing listener breaks the second round as well, so the later one misses both
        // changes.
        Assert.Empty(later);
    }
}
