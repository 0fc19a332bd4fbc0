/*
 * Drives the app-state service through its network, focus and quit paths by way of
 * `AppShellFixture`. Each test builds its own fixture, optionally changes the host or the server
 * before `Bootstrap`, then causes changes and compares `Signals` with the expected announcements.
 * Order matters: the service keeps its own focus state and announces changes only once `Bootstrap`
 * has run, so earlier changes leave no signal. `Sent` counts the requests made by network tests.
 */
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.Services.AppState;

public class AppStateServiceTests
{
    /// <summary>
    /// The middle row separates the two sources: the platform reports no network, so the flag
    /// starts false, yet the request is answered with 200 and the flag turns true. The first row is
    /// the reverse, where a reachable network answering 500 counts as no connection.
    /// </summary>
    [Theory]
    [InlineData(true, 500, true, false)]
    [InlineData(false, 200, false, true)]
    [InlineData(true, 200, true, true)]
    public void The_network_flag_is_the_platforms_reachability_until_start_up_and_then_the_real_tests(
        bool reachable, int status, bool beforeStartUp, bool afterStartUp)
    {
        using var fixture = new AppShellFixture(reachable: reachable);
        fixture.Server.Status = status;

        Assert.Equal(beforeStartUp, fixture.State.HasNetworkConnection);
        Assert.Equal(0, fixture.Sent);
        fixture.Bootstrap();

        Assert.Equal(afterStartUp, fixture.State.HasNetworkConnection);
        // The start-up test's own change is taken as the initial state, not announced.
        Assert.Empty(fixture.Signals);
        // The start-up test, then the first periodic one as the checker starts.
        Assert.Equal(2, fixture.Sent);
    }

    [Fact]
    public void Every_focus_notification_becomes_a_signal_once_watching_has_started()
    {
        using var fixture = new AppShellFixture();
        fixture.Host.SetFocus(false);
        // This first read fixes the service's own focus state at false. The return of focus on the
        // next line comes before watching starts and so is not in the expected signals.
        Assert.False(fixture.State.HasFocus);
        fixture.Host.SetFocus(true);
        fixture.Bootstrap();

        fixture.Host.SetFocus(false);
        Assert.False(fixture.State.HasFocus);
        fixture.Host.SetFocus(true);
        fixture.Host.SetFocus(false);

        Assert.Equal(["focus False", "focus True", "focus False"], fixture.Signals);
        Assert.False(fixture.State.HasFocus);
    }

    [Fact]
    public void A_notification_equal_to_the_services_own_focus_state_is_still_forwarded()
    {
        // The host itself drops equal states, so a repeat is made by letting the service miss one change.
        using var fixture = new AppShellFixture();
        // Taken before focus is lost, so the service starts out focused and misses the change
        // below. Its state is then still true when the host reports true again, which makes that
        // notification a repeat.
        var state = fixture.State;
        fixture.Host.SetFocus(false);
        fixture.Bootstrap();
        Assert.True(state.HasFocus);

        fixture.Host.SetFocus(true);
        fixture.Host.SetFocus(false);

        Assert.Equal(["focus True", "focus False"], fixture.Signals);
    }

    [Fact]
    public void A_lost_network_is_announced_within_a_frame_and_its_return_at_the_next_successful_test()
    {
        using var fixture = new AppShellFixture();
        fixture.Bootstrap();
        fixture.Step();

        fixture.Reachability.IsNetworkReachable = false;
        fixture.Step();
        Assert.Equal(["network False"], fixture.Signals);
        Assert.False(fixture.State.HasNetworkConnection);

        fixture.Reachability.IsNetworkReachable = true;
        // An explicit test brings the connection back without waiting for the checker's next
        // periodic one.
        var test = fixture.OnMain(() => fixture.State.TestNetworkConnection(3));
        Assert.True(fixture.AwaitResult(test));

        Assert.Equal(["network False", "network True"], fixture.Signals);
        Assert.True(fixture.State.HasNetworkConnection);
    }

    [Fact]
    public void The_quit_notification_fires_the_quit_signal_through_a_provider_on_the_persistent_scene()
    {
        using var fixture = new AppShellFixture();
        fixture.Bootstrap();
        var scene = fixture.Container.Resolve<Scene>();

        Assert.Single(scene.RootObjects, o => o.GetComponent<global::Services.AppState.AppQuitEventProvider>() is not null);
        fixture.Host.NotifyQuitting();

        Assert.Equal(["quit"], fixture.Signals);
    }

    [Fact]
    public void Teardown_stops_the_checker_and_drops_the_focus_subscription()
    {
        using var fixture = new AppShellFixture();
        fixture.Bootstrap();
        // Kept in a local because the container is disposed before the state is read.
        var state = fixture.State;
        fixture.Container.Dispose();

        fixture.Host.SetFocus(false);
        fixture.Reachability.IsNetworkReachable = false;
        for (var i = 0; i < 300; i++)
            fixture.Step();

        // Still running, the checker would have lost the network at once and tested again after 7 s.
        Assert.True(state.HasFocus);
        Assert.True(state.HasNetworkConnection);
        // Two requests are what start-up alone sends, so the count shows that no later test ran.
        Assert.Equal(2, fixture.Sent);
    }
}
