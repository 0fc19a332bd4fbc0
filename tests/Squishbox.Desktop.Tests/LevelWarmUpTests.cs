/*
 * Checks that a level can be warmed up unseen, in a scene of its own, while the main screen is
 * showing. The first test starts LevelWarmUp itself and compares scene objects, provider calls and
 * log entries before and after. Two others add LevelWarmUpStart to the host's updatables and check
 * when it begins or skips the work; the last adds nothing and expects no warm-up. Most need
 * SecondLaunch, because the first launch on a fresh folder opens a toy instead of staying on the
 * main screen.
 */
using Game.Content;
using Game.Core;
using Game.Level;
using Squishbox.Desktop.Composition;
using Squishbox.Desktop.Scenes;
using Squishbox.Engine.Async;
using Squishbox.Engine.DI;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;
using Squishbox.Testing.Files;
using UI.Look;
using UI.Navigators.Root.Screens.Main;

namespace Squishbox.Desktop.Tests;

[Collection(GameProcessCollection.NAME)]
public sealed class LevelWarmUpTests
{
    [Fact]
    public void The_warm_up_grows_a_toy_out_of_view_and_leaves_no_scene_object_or_provider_call_behind()
    {
        using var data = new TempFolder();
        using var launch = SecondLaunch(data.Path);
        // Past the start-up's own late calls: the ads' first loads and the attribution.
        launch.Headless.StepFor(5.0);
        var scenes = launch.Game.Container.Resolve<SceneManager>();
        // These baselines belong after the settling time above; taken earlier, they would charge
        // the start-up's own objects and calls to the warm-up.
        var objects = CountObjects(scenes);
        var calls = ProviderCalls(data.Path);
        var logged = launch.Log.Entries.Count;

        var warmUp = StartWarmUp(launch);
        var framesWithToy = 0;
        var framesAsleep = 0;
        // The stop condition doubles as a probe that looks at the warm-up scene whenever it is
        // asked. A task that failed or was cancelled also counts as completed, so the run still
        // ends and the success check below reports the exception.
        launch.RunUntil(() =>
        {
            var scene = scenes.GetScene(LevelWarmUp.SCENE_NAME);
            // Matches only a container that is inactive and already has children. A scene that is
            // not loaded gives null and does not match, while a loaded one must have exactly one
            // such container, or Single throws.
            if (scene?.RootObjects.Single(static o => o.Name == LevelScene.CONTAINER_NAME) is { ActiveSelf: false, Children.Count: > 0 })
                framesAsleep++;
            if (ToyOf(scene) is { } toy)
            {
                framesWithToy++;
                // Behind the camera means a larger Z here: with the camera at Z 5, the toy would
                // have to be beyond 6.
                Assert.True(toy.Transform.LocalToWorldMatrix.Translation.Z > LevelScene.Camera.Position.Z + 1f, "the toy stands behind the camera");
            }

            return warmUp.IsCompleted;
        });

        Assert.True(warmUp.IsCompletedSuccessfully, warmUp.Exception?.ToString());
        Assert.True(framesWithToy > 10, $"the toy was there for {framesWithToy} frames");
        // The filled container has to be seen inactive at least once, but for no more than two
        // samples.
        Assert.InRange(framesAsleep, 1, 2);
        Assert.Equal([GameScenes.MAIN_NAME], launch.LoadedScenes);
        Assert.Equal(objects, CountObjects(scenes));
        // Gives a delayed provider call another second to reach its file before the files are
        // compared.
        launch.Headless.StepFor(1.0);
        Assert.Equal(calls, ProviderCalls(data.Path));
        Assert.DoesNotContain(launch.Log.Entries.Skip(logged), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_warm_up_waits_for_its_toys_bake_rather_than_baking_it_in_a_frame()
    {
        using var data = new TempFolder();
        using var launch = SecondLaunch(data.Path);
        var scenes = launch.Game.Container.Resolve<SceneManager>();
        launch.Host.Updatables.Add(new LevelWarmUpStart(launch.Game, launch.Host.Time, launch.Log));

        // No bake has been started yet, so two seconds must pass without a warm-up scene.
        launch.Headless.StepFor(2.0);
        Assert.Null(scenes.GetScene(LevelWarmUp.SCENE_NAME));

        launch.Game.Toys.BakeAhead(launch.Host.Dispatcher, launch.Log);
        launch.RunUntil(() => scenes.GetScene(LevelWarmUp.SCENE_NAME) is not null, realPause: true);
        var toy = ToyLibrary.AllToys.First(static t => t.Face is not null);
        Assert.True(launch.Game.Toys.IsMade(toy.Shape, toy.SpringForce));
        Assert.True(launch.Game.Toys.IsPainted(toy));
    }

    [Fact]
    public void A_launch_that_opens_a_toy_before_the_warm_up_skips_it()
    {
        using var data = new TempFolder();
        using var launch = new GameLaunch(data.Path);
        var scenes = launch.Game.Container.Resolve<SceneManager>();
        launch.Host.Updatables.Add(new LevelWarmUpStart(launch.Game, launch.Host.Time, launch.Log));
        launch.Game.Toys.BakeAhead(launch.Host.Dispatcher, launch.Log);
        var toy = ToyLibrary.AllToys.First(static t => t.Face is not null);

        // The first launch opens the onboarding toy over the main screen at once.
        launch.RunUntil(() => launch.Game.Toys.IsMade(toy.Shape, toy.SpringForce) && launch.Game.Toys.IsPainted(toy), realPause: true);
        // The toy is now made and painted, so a missing bake can no longer be what holds the
        // warm-up back; only the opened toy explains its absence.
        for (var frame = 0; frame < 120; frame++)
        {
            launch.Headless.Step();
            Assert.Null(scenes.GetScene(LevelWarmUp.SCENE_NAME));
        }

        // Confirms that the level really was open, which is the condition this test depends on.
        Assert.NotNull(scenes.GetScene(LevelScene.SCENE_NAME));
    }

    [Fact]
    public void A_windowless_run_never_warms_up()
    {
        using var data = new TempFolder();
        using var launch = SecondLaunch(data.Path);
        var scenes = launch.Game.Container.Resolve<SceneManager>();
        // The test adds no LevelWarmUpStart here, so a warm-up scene could come only from the
        // launch itself.
        for (var frame = 0; frame < 180; frame++)
        {
            launch.Headless.Step();
            Assert.Null(scenes.GetScene(LevelWarmUp.SCENE_NAME));
        }
    }

    // A launch that opens on the main screen: the first one went to the onboarding toy.
    private static GameLaunch SecondLaunch(string dataFolder)
    {
        // The first launch must be disposed before the second opens the same folder, and it runs
        // until the level has loaded so that the second no longer starts with onboarding.
        using (var first = new GameLaunch(dataFolder))
            first.RunUntil(() => first.LoadedScenes.Contains(LevelScene.SCENE_NAME));
        var launch = new GameLaunch(dataFolder);
        launch.RunUntil(() => launch.Screens.Current is MainScreen);
        return launch;
    }

    private static Task StartWarmUp(GameLaunch launch)
    {
        var container = launch.Game.Container;
        var category = ToyLibrary.Categories[0];
        // The dispatcher is entered only for the start. The scope closes as the task is returned,
        // and the rest of the work goes on while the caller steps the launch.
        using (MainThreadDispatcher.Enter(launch.Host.Dispatcher))
        {
            return LevelWarmUp.Run(container.Resolve<SceneManager>(), container.Resolve<ITimers>(), container.Resolve<IconSprites>(),
                ToyLibrary.CategoryOf(category), ToyLibrary.ConfigOf(category.Toys[0]));
        }
    }

    /// <summary>
    /// Gives null both when the scene is not loaded and when no root holds a body yet, so callers
    /// can poll it from the first frame.
    /// </summary>
    private static ElasticBody? ToyOf(Scene? scene) =>
        scene?.RootObjects.Select(static o => o.GetComponentInChildren<ElasticBody>()).FirstOrDefault(static b => b is not null);

    /// <summary>
    /// The persistent scene is added so that an object left there is counted too.
    /// </summary>
    private static int CountObjects(SceneManager scenes) =>
        scenes.LoadedScenes.Append(scenes.PersistentScene).SelectMany(static s => s.RootObjects).Sum(CountTree);

    /// <summary>
    /// The object itself counts as one: a root with two childless children gives 3.
    /// </summary>
    private static int CountTree(SceneObject target) => 1 + target.Children.Sum(CountTree);

    // The analytics and attribution stand-ins' call files, one line a call.
    private static string[] ProviderCalls(string dataFolder) =>
        Directory.GetFiles(dataFolder, "*.jsonl").Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines).ToArray();
}
