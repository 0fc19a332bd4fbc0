/*
 * Starts the whole game on a headless host through GameLaunch and checks how its services, scenes
 * and screens work together at start-up. Each test steps frames with RunUntil until a scene,
 * screen or failure appears, then reads the container, the store or the log. Calls made between
 * frames that act on the game, such as a focus change or a button click, are wrapped in
 * MainThreadDispatcher.Enter. One test swaps in a fake analytics provider to make a start-up step
 * fail and then recover.
 */
using System.Text.Json;
using Game.Level;
using Services.AppSession;
using Services.Bootstrap;
using Squishbox.Desktop.Scenes;
using Squishbox.Engine.Analytics;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Notifications;
using Squishbox.Engine.Scenes;
using Squishbox.Testing.Files;
using UI.Navigators.Root.Screens.Main;
using UI.Navigators.Root.Screens.Squish;

namespace Squishbox.Desktop.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these launches do not overlap
/// with those of other classes in it.
/// </summary>
[Collection(GameProcessCollection.NAME)]
public sealed class GameCompositionTests
{
    [Fact]
    public void A_first_launch_offline_opens_the_onboarding_toy_over_the_main_screen_and_a_second_launch_only_the_main_screen()
    {
        using var data = new TempFolder();
        using (var first = new GameLaunch(data.Path))
        {
            first.RunUntil(() => first.LoadedScenes.Contains(LevelScene.SCENE_NAME));

            var squish = Assert.IsType<SquishScreen>(first.Screens.Current);
            Assert.Equal("strawberry_mochi", squish.SquishConfig.Alias);
            var level = first.Game.Container.Resolve<SceneManager>().GetScene(LevelScene.SCENE_NAME)!.Container;
            Assert.True(level.ResolveId<bool>(SquishScreen.kTutorialEnabled));
            Assert.Equal(2, first.Screens.Count);

            // The exact list also shows that the splash scene is no longer loaded by now, and that
            // the main scene comes before the level.
            Assert.Equal([GameScenes.MAIN_NAME, LevelScene.SCENE_NAME], first.LoadedScenes);
            Assert.Equal(60, first.Host.TargetFrameRate);
            Assert.Equal(1, first.Store.GetInt(AppSessionService.kSessionNumber));
        }

        using var second = new GameLaunch(data.Path);
        second.RunUntil(() => second.Screens.Current is MainScreen);

        // The counter continues from the 1 saved by the first launch, which was disposed, and so
        // closed its store, before this one opened it.
        Assert.Equal(2, second.Store.GetInt(AppSessionService.kSessionNumber));
        Assert.Equal(1, second.Screens.Count);
        // The second launch has not quit yet, so this looks for the time left behind when the
        // first one did.
        Assert.NotEqual("", second.Store.GetString(AppSessionService.kTimeOnQuit));
    }

    [Fact]
    public void The_onboarding_toy_shows_the_tutorial_hand_three_seconds_after_it_is_ready()
    {
        using var data = new TempFolder();
        using var launch = new GameLaunch(data.Path);
        launch.RunUntil(() => launch.LoadedScenes.Contains(LevelScene.SCENE_NAME));
        var scene = launch.Game.Container.Resolve<SceneManager>().GetScene(LevelScene.SCENE_NAME)!;
        // Inactive objects are included because the tutorial may not be showing yet when the scene
        // has just loaded. Roots without one give null and are filtered out.
        var tutorial = scene.RootObjects.Select(o => o.GetComponentInChildren<UI.Scenes.Level.LevelTutorial>(includeInactive: true))
            .Single(t => t is not null)!;

        // Four seconds cover the three-second delay and leave one for the hand to fade in past
        // half opacity.
        launch.Headless.StepFor(4.0);

        Assert.True(tutorial.IsShown);
        Assert.True(tutorial.IsAnimating);
        Assert.True(tutorial.Hand.Color.A > 0.5f);
    }

    [Fact]
    public void Losing_focus_schedules_the_weekly_notifications_of_the_defaults_in_the_store()
    {
        using var data = new TempFolder();
        using var launch = new GameLaunch(data.Path);
        launch.RunUntil(() => launch.Screens.Count > 0);
        // The empty list beforehand proves that the two entries found later come from losing
        // focus.
        Assert.Equal("[]", launch.Store.GetString(NotificationsManager.kPending));

        using (MainThreadDispatcher.Enter(launch.Host.Dispatcher))
            launch.Host.SetFocus(false);

        using var pending = JsonDocument.Parse(launch.Store.GetString(NotificationsManager.kPending));
        // Both the titles and their order are compared.
        Assert.Equal(["Your squishes miss you", "Time to unwind"],
            pending.RootElement.EnumerateArray().Select(n => n.GetProperty("Title").GetString()));
    }

    [Fact]
    public void A_failing_start_up_step_shows_the_error_panel_and_its_retry_button_resumes_the_start()
    {
        using var data = new TempFolder();
        // Kept in a variable so that the test can repair the same object that the game is using.
        var firebase = new FailingFirebase();
        using var launch = new GameLaunch(data.Path, overrides: new FirebaseOverride(firebase));
        var bootstrap = launch.Game.Container.Resolve<BootstrapService>();

        launch.RunUntil(() => bootstrap.Failure is not null);
        // Failure is set by the service; the splash view gets two frames to show it.
        launch.Headless.StepFrames(2);

        Assert.Equal("Firebase", bootstrap.FailedStep);
        var splash = launch.Game.Container.Resolve<SceneManager>().GetScene(GameScenes.SPLASH_NAME)!;
        var view = splash.RootObjects.Select(o => o.GetComponent<SplashView>()).Single(v => v is not null)!;
        Assert.True(view.ErrorPanel.ActiveInHierarchy);
        Assert.Contains("Firebase", view.ErrorText.Text, StringComparison.Ordinal);

        // The provider must work before the click, because the retry runs the failed step again.
        firebase.Fails = false;
        using (MainThreadDispatcher.Enter(launch.Host.Dispatcher))
            view.RetryButton.Click();
        launch.RunUntil(() => launch.Screens.Count > 0);

        Assert.Equal(GameScenes.MAIN_NAME, launch.LoadedScenes.First());
        // The resumed start must not count a second session.
        Assert.Equal(1, launch.Store.GetInt(AppSessionService.kSessionNumber));
        Assert.Single(launch.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("start-up sequence", StringComparison.Ordinal));
    }

    /// <summary>A provider SDK whose dependency check throws until told otherwise.</summary>
    private sealed class FailingFirebase : IFirebaseAnalytics
    {
        public bool Fails { get; set; } = true;

        /// <summary>
        /// The failure arrives as a faulted task, not as an exception thrown by the call, so it
        /// surfaces when the task is awaited. Fails is read on each call, which lets a retry
        /// succeed.
        /// </summary>
        public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync() => Fails
            ? Task.FromException<FirebaseDependencyStatus>(new InvalidOperationException("dependency check crashed"))
            : Task.FromResult(FirebaseDependencyStatus.Available);

        public void CreateDefaultApp()
        {
        }

        public void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters)
        {
        }

        public void SetUserProperty(string name, string value)
        {
        }
    }

    /// <summary>
    /// Carries the test's provider into the launch, where GameLaunch hands it to
    /// GameComposition.Start as an extra installer.
    /// </summary>
    private sealed class FirebaseOverride(IFirebaseAnalytics firebase) : Installer
    {
        public override void InstallBindings(ContainerBinder binder) => binder.BindInstance(firebase);
    }
}
