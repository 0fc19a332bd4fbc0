/*
 * Follows the start-up sequence from launch to the entry scene, including its waits, timings,
 * failures and retry. `StartupRig` records each step in `Journal`; with `autoComplete` the steps
 * run through, and without it the sequence stops at each gate until the test calls `Complete`.
 * Gates have to be completed in the order the sequence reaches them, which is why tests alternate
 * `RunUntilWaiting` and `Complete`. The last step fires a signal that loads "Main" and starts the
 * app.
 */
using Services.Bootstrap.Signals;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;

namespace Squishbox.Game.Tests.Services.Bootstrap;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because the SDK is
/// reached through the static `Orvane`.
/// </summary>
[Collection(OrvaneCollection.NAME)]
public sealed class BootstrapServiceTests
{
    /// <summary>
    /// Serves as both journal entry and gate name. The SDK state is part of the text, so a match
    /// also proves that the SDK was initialised before remote config was asked for.
    /// </summary>
    private const string REMOTE_CONFIG = "remote config (SDK initialised True)";

    [Fact]
    public void Launch_runs_every_step_in_order_then_loads_the_entry_scene_and_starts_the_app()
    {
        using var rig = new StartupRig(autoComplete: true);

        rig.RunUntil(() => rig.Journal.Contains("start app"));

        Assert.Equal(
        [
            "session (frame rate 60)", "settings", "app state", "firebase check", "firebase app", REMOTE_CONFIG,
            "monetization", "offers", "ads", "analytics", "squishes", "app flow", "signal", "Main loads", "start app",
        ], rig.Journal);
        Assert.Equal(["Main"], rig.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(rig.Bootstrap.IsBootstrapped);
        Assert.Contains("Firebase deps checked and fixed", rig.Log.Messages(LogLevel.Info));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Initialize_returns_at_the_first_wait()
    {
        using var rig = new StartupRig();

        // The test steps no frame itself: the session and settings steps have run, and the
        // sequence is held at its first open gate.
        Assert.Equal(["session (frame rate 60)", "settings", "app state"], rig.Journal);
        Assert.True(rig.Services.IsWaiting("app state"));
    }

    [Fact]
    public void Every_step_logs_how_long_it_took_at_debug_level()
    {
        using var rig = new StartupRig();
        rig.Headless.StepFrames(5, 0.1);
        rig.Services.Complete("app state");
        rig.RunUntilWaiting(REMOTE_CONFIG);
        rig.Services.Complete(REMOTE_CONFIG);
        rig.RunUntilWaiting("analytics");

        var timings = rig.Log.Messages(LogLevel.Debug);
        // Durations follow the host's clock, which moves only with frames, so a step that finishes
        // within one frame takes exactly 0.0 ms.
        Assert.Equal("Start-up step \"project settings\" took 0.0 ms", timings[0]);
        // Ads and analytics are missing because both are still waiting and a step is logged once
        // it has finished. The split picks the step's name from between the quotes.
        Assert.Equal(["project settings", "app session", "settings", "app state", "Firebase", "Orvane SDK", "remote config", "monetization", "offers"],
            timings.Select(t => t.Split('"')[1]));
        // Five frames of 0.1 s, then the continuation resumes in the next frame of 1/60 s.
        Assert.Equal("Start-up step \"app state\" took 516.7 ms", timings[3]);
        Assert.DoesNotContain(rig.Log.Messages(LogLevel.Info), m => m.StartsWith("Start-up step", StringComparison.Ordinal));
    }

    [Fact]
    public void Ads_and_analytics_start_together_and_the_catalogue_waits_for_both()
    {
        using var rig = new StartupRig();
        rig.Services.Complete("app state");
        rig.RunUntilWaiting(REMOTE_CONFIG);
        rig.Services.Complete(REMOTE_CONFIG);
        rig.RunUntilWaiting("analytics");

        Assert.True(rig.Services.IsWaiting("ads"));
        Assert.Equal(["ads", "analytics"], rig.Journal[^2..]);

        rig.Services.Complete("analytics");
        // Ten frames give the sequence ample time to go on wrongly with only one of the two gates
        // complete.
        rig.Headless.StepFrames(10);
        Assert.DoesNotContain("squishes", rig.Journal);

        rig.Services.Complete("ads");
        rig.RunUntilWaiting("squishes");
    }

    [Fact]
    public void The_entry_scene_loads_only_after_the_signal_and_once()
    {
        using var rig = new StartupRig();
        rig.Services.Complete("app state");
        rig.RunUntilWaiting(REMOTE_CONFIG);
        rig.Services.Complete(REMOTE_CONFIG);
        rig.RunUntilWaiting("analytics");
        rig.Services.Complete("ads");
        rig.Services.Complete("analytics");
        rig.RunUntilWaiting("squishes");
        rig.Headless.StepFrames(10);

        Assert.Equal(["Splash"], rig.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.DoesNotContain("signal", rig.Journal);

        rig.Services.Complete("squishes");
        rig.RunUntil(() => rig.Journal.Contains("start app"));
        // A second signal, fired by hand on the main thread, must neither load "Main" again nor
        // start the app twice.
        using (MainThreadDispatcher.Enter(rig.Host.Dispatcher))
            rig.Container.SignalBus.Fire<AppBootstrappedSignal>();
        rig.Headless.StepFrames(10);

        Assert.Equal(1, rig.Journal.Count(e => e == "Main loads"));
        Assert.Equal(1, rig.Journal.Count(e => e == "start app"));
    }

    [Theory]
    [InlineData(FirebaseDependencyStatus.UnavailableMissing)]
    [InlineData(FirebaseDependencyStatus.UnavailableUpdateRequired)]
    public void An_unavailable_Firebase_status_is_logged_and_the_sequence_goes_on(FirebaseDependencyStatus status)
    {
        using var rig = new StartupRig(autoComplete: true, s => s.FirebaseStatus = status);

        rig.RunUntil(() => rig.Journal.Contains("start app"));

        // The status is the only error logged, and the Firebase app is still created after it.
        Assert.Equal([$"Could not resolve all Firebase dependencies: {status}"], rig.Log.Messages(LogLevel.Error));
        Assert.Contains("firebase app", rig.Journal);
    }

    [Fact]
    public void A_failing_step_stops_the_sequence_and_a_retry_resumes_at_that_step()
    {
        // The failure is set up before the sequence starts, and it applies to one call only: the
        // retry below succeeds without the test clearing it.
        using var rig = new StartupRig(autoComplete: true,
            s => s.Failures["squishes"] = new InvalidOperationException("catalogue unreadable"));

        rig.RunUntil(() => rig.Bootstrap.Failure is not null);
        rig.Headless.StepFrames(10);

        Assert.Equal("squishes", rig.Bootstrap.FailedStep);
        // The step is noted before it throws, so it is the last entry now and appears twice after
        // the retry.
        Assert.Equal("squishes", rig.Journal[^1]);
        Assert.Equal(["Splash"], rig.Scenes.LoadedScenes.Select(s => s.Name));
        var error = Assert.Single(rig.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("catalogue unreadable", error.Exception?.Message);

        using (MainThreadDispatcher.Enter(rig.Host.Dispatcher))
            rig.Bootstrap.Retry().Forget(rig.Log);
        rig.RunUntil(() => rig.Journal.Contains("start app"));

        Assert.Equal(["squishes", "squishes", "app flow", "signal", "Main loads", "start app"], rig.Journal[^6..]);
        // The session step ran once, so the retry did not repeat steps that had already completed.
        Assert.Equal(1, rig.Journal.Count(e => e.StartsWith("session", StringComparison.Ordinal)));
        Assert.Null(rig.Bootstrap.Failure);
    }
}
