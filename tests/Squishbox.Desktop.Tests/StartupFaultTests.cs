/*
 * Starts the game with one service address set to a faulty or slow local server, or with none set,
 * and checks that start-up neither stalls nor logs errors. Faults are produced by
 * LoopbackHttpServer, or by ClosedPort for a refused connection. Time limits are counted in frames
 * of the manual clock. The last test also follows a late configuration through the preference
 * store into a second start.
 */
using System.Net;
using System.Net.Sockets;
using Services.RemoteConfig;
using Squishbox.Engine.Logging;
using Squishbox.Testing.Files;
using Squishbox.Testing.Net;

namespace Squishbox.Desktop.Tests;

/// <summary>
/// A first start with one service set and faulty while the others are offline. The launch's clock
/// is manual and outside waits count on it too, so "how long" is exact clock time, not a timer.
/// </summary>
[Collection(GameProcessCollection.NAME)]
public sealed class StartupFaultTests
{
    // The longest start-up wait (1 s), the desktop ad network's start (1 s) and a few frames.
    private const double MAIN_SCREEN_BOUND = 2.2;
    /// <summary>
    /// Used for the experiments cases and to pick out the configuration request that the
    /// late-arrival test holds back.
    /// </summary>
    private const string CONFIG_PATH = "/api/v1.0/config";

    [Theory]
    [InlineData("StatusUrl", "/status", "down")]
    [InlineData("StatusUrl", "/status", "hung")]
    [InlineData("StatusUrl", "/status", "500")]
    [InlineData("GeolocationUrl", "/json", "down")]
    [InlineData("GeolocationUrl", "/json", "hung")]
    [InlineData("GeolocationUrl", "/json", "500")]
    [InlineData("GeolocationUrl", "/json", "garbage")]
    [InlineData("GeolocationUrl", "/json", "lone surrogate")]
    [InlineData("ExperimentsUrl", CONFIG_PATH, "down")]
    [InlineData("ExperimentsUrl", CONFIG_PATH, "hung")]
    [InlineData("ExperimentsUrl", CONFIG_PATH, "500")]
    [InlineData("ExperimentsUrl", CONFIG_PATH, "garbage")]
    [InlineData("CollectorUrl", "/collector", "hung")]
    [InlineData("CollectorUrl", "/collector", "garbage")]
    public void The_main_screen_shows_within_the_start_up_wait_whatever_one_service_does(string setting, string path, string fault)
    {
        using var data = new TempFolder();
        // The default branch serves the lone surrogate case: valid JSON syntax whose country code
        // is half of a surrogate pair. "down" would fall there too, but its address never leads to
        // this server.
        using var server = new LoopbackHttpServer(_ => fault switch
        {
            "hung" => new Reply(200, Hang: true),
            "500" => new Reply(500),
            "garbage" => new Reply(200, "<html>"),
            _ => new Reply(200, """{"countryCode":"\ud800","city":"x"}"""),
        });
        var root = fault == "down" ? ClosedPort() : server.BaseUrl;
        // The geolocation setting takes the full address with its path, while the other settings
        // take the root alone.
        var url = path == "/json" ? root + path : root;

        using var launch = new GameLaunch(data.Path, null, null, $"--Services:{setting}={url}");
        // At 60 frames to a clock second, 2.2 s comes to 132 frames; a screen that shows later
        // fails the test.
        launch.RunUntil(() => launch.Screens.Count > 0, maxFrames: (int)(MAIN_SCREEN_BOUND * 60));
    }

    [Fact]
    public void An_offline_first_start_says_once_per_service_that_it_is_offline_and_logs_no_error()
    {
        using var data = new TempFolder();
        using var launch = new GameLaunch(data.Path);

        launch.RunUntil(() => launch.Screens.Count > 0);
        // Keeps the game running after the first screen, so repeated or late messages are in the
        // log before it is checked.
        launch.Headless.StepFor(60);

        Assert.DoesNotContain(launch.Log.Entries, e => e.Level == LogLevel.Error || e.Exception is not null);
        var offline = launch.Log.Entries.Where(e => e.Message.Contains("host is not set", StringComparison.Ordinal)).ToArray();
        Assert.All(offline, e => Assert.Equal(LogLevel.Info, e.Level));
        // Assert.Single fails on none as well as on two, so a service that reports again on a
        // retry is caught.
        foreach (var service in new[] { "network status", "geolocation", "experiments", "collector" })
            Assert.Single(offline, e => e.Message.Contains($"The {service} host is not set", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_that_arrives_after_start_up_is_stored_for_the_next_start_and_not_applied_in_this_one()
    {
        using var data = new TempFolder();
        // Holds back the configuration answer until the first screen is up. It is declared before
        // the server and so disposed after it, since a request may still be waiting on it. The 30
        // s limit on the wait keeps a failed test from blocking the handler for good.
        using var gate = new ManualResetEventSlim();
        const string DOCUMENT = """
            {"remote_config":{"parameters":[{"id":1,"key":"interTimeoutInSeconds","value":99,"description":"","conditions":[]}],
             "conditions":[]},"experiments":[]}
            """;
        using var server = new LoopbackHttpServer(request =>
        {
            if (request.Path == CONFIG_PATH)
                gate.Wait(TimeSpan.FromSeconds(30));
            return new Reply(200, DOCUMENT);
        });

        using (var first = new GameLaunch(data.Path, null, null, $"--Services:ExperimentsUrl={server.BaseUrl}"))
        {
            // The screen has to appear while the answer is still held, so start-up can't have
            // depended on it.
            first.RunUntil(() => first.Screens.Count > 0, maxFrames: (int)(MAIN_SCREEN_BOUND * 60));
            gate.Set();
            // The answer travels in real time, so real pauses between frames give it a chance to
            // arrive before the frames run out.
            first.RunUntil(() => first.Store.GetString("@ORVANE_SDK/PIVOTRA/FC").Length > 0, maxFrames: 100_000, realPause: true);

            // The new document is already in the store at this point, yet the value in force is
            // still 15 and not its 99.
            Assert.Equal(15, first.Game.Container.Resolve<IRemoteConfigService>().GetValue("interTimeoutInSeconds").LongValue);
            Assert.NotEmpty(first.Store.GetString("@ORVANE_SDK/PIVOTRA/FT"));
        }

        // No service address is given this time, so 99 can only come from what the first start
        // stored.
        using var second = new GameLaunch(data.Path);
        second.RunUntil(() => second.Screens.Count > 0);
        Assert.Equal(99, second.Game.Container.Resolve<IRemoteConfigService>().GetValue("interTimeoutInSeconds").LongValue);
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port, and stopping the listener leaves
    /// nobody there, so a connection is refused at once. That differs from "hung", where the
    /// connection is accepted and no answer follows.
    /// </summary>
    private static string ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
