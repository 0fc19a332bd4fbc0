using System.Numerics;
using Configs.Squishes;
using Game.Core;
using Game.Level.Managers;
using Game.Level.Signals;
using Squishbox.Engine.Async;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using UI.Look;

namespace Game.Level;

/// <summary>
/// Plays a level once where nobody sees it, so that the session's first open of a toy does not
/// pay for the level's first use: its container's construction, the managers' first calls, a toy's
/// collider and springs waking and stepping, its first upload and shaded draw, and the play
/// screen's medal picture. The copy is a scene of its own, so it never stands in for the level;
/// its toy stands behind the camera, out of sight and out of reach of any finger; it is unloaded
/// as soon as the toy has grown. Each first use gets a frame of its own, so that none of the
/// warm-up's frames is as long as the cold open was.
/// </summary>
public static class LevelWarmUp
{
    public const string SCENE_NAME = "LevelWarmUp";

    // Behind the level's camera, which looks down -z: every triangle is clipped, but each is still drawn.
    private static readonly Vector3 BEHIND_THE_CAMERA = new(0f, 0f, 40f);

    // A toy that never comes or never grows (its template failed) must not keep the copy loaded.
    private const double MAX_SECONDS = 5.0;

    /// <summary>The level's layout under <see cref="SCENE_NAME"/>, its toy's container out of view and inactive until the toy is made.</summary>
    public static SceneDefinition Definition(Sprite? hand) => new(SCENE_NAME, builder =>
    {
        LevelScene.Build(builder, hand);
        var container = ContainerOf(builder.Scene);
        container.Transform.LocalPosition = BEHIND_THE_CAMERA;
        container.SetActive(false);
    });

    /// <summary>
    /// Loads the copy with <paramref name="toy"/> beside the loaded scenes; once the toy is made,
    /// wakes it, then draws it, then lets it step, a frame apart; unloads the copy when the toy has
    /// grown. The medal is painted on a worker meanwhile.
    /// </summary>
    public static async Task Run(SceneManager scenes, ITimers timers, IconSprites icons, SquishesCategory category, SquishConfig toy)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(timers);
        ArgumentNullException.ThrowIfNull(icons);
        ArgumentNullException.ThrowIfNull(category);
        var medal = icons.PaintAhead(Icons.Medal);
        // Not in the caller's frame, which pays for this method's own first run.
        await timers.NextFrame();
        var scene = await scenes.LoadSceneAsync(SCENE_NAME, LoadSceneMode.Additive, binder =>
        {
            binder.BindInstance(category);
            binder.BindInstance(toy);
            binder.BindInstance(false).WithId(LevelTutorialManager.kTutorialEnabled);
        });
        var ready = false;
        scene.Container.SignalBus.Subscribe<LevelReadySignal>(() => ready = true);
        var container = ContainerOf(scene);
        if (await Within(timers, () => container.Children.Count > 0))
        {
            var made = container.Children[0];
            var renderer = made.GetComponent<MeshRenderer>();
            var body = made.GetComponent<ElasticBody>();
            SetEnabled(renderer, false);
            SetEnabled(body, false);
            // The toy may have been made in this very frame.
            await timers.NextFrame();
            container.SetActive(true);
            await timers.NextFrame();
            SetEnabled(renderer, true);
            await timers.NextFrame();
            SetEnabled(body, true);
            await Within(timers, () => ready);
        }

        await medal;
        await scenes.UnloadSceneAsync(SCENE_NAME);
    }

    private static SceneObject ContainerOf(Scene scene) => scene.RootObjects.First(static o => o.Name == LevelScene.CONTAINER_NAME);

    private static void SetEnabled(Component? component, bool enabled)
    {
        if (component is not null)
            component.Enabled = enabled;
    }

    // False when the condition did not hold within MAX_SECONDS of unscaled time. No cancellation:
    // its callbacks would run off the main thread and the wait would end a varying number of frames late.
    private static async Task<bool> Within(ITimers timers, Func<bool> condition)
    {
        var late = timers.Delay(MAX_SECONDS, TimeKind.Unscaled);
        await timers.WaitUntil(() => condition() || late.IsCompleted);
        return condition();
    }
}
