/*
 * Checks both ends of a level's life: the toy growing in until the level reports ready, and the
 * unload that tears it down. The first test takes a fixture that is not ready yet and steps it
 * frame by frame, watching the toy's scale. The second takes a ready level, leaves a gesture open
 * and unloads the scene, using a callback on listener removal to see what had already been
 * released by then.
 */
using System.Numerics;
using Game.Level.Managers;
using Squishbox.Engine.Assets;
using Squishbox.Engine.Scenes;

namespace Squishbox.Game.Tests.Game.Level;

public class LevelLifecycleTests
{
    [Fact]
    public void The_toy_grows_from_0_3_on_three_bouncing_axes_and_the_level_is_ready_only_once_all_three_are_full_size()
    {
        using var level = new LevelFixture(ready: false);
        var loadedAt = level.Headless.Host.Time.Time;
        level.Headless.StepUntil(() => level.Container.ChildCount > 0, maxFrames: 5, seconds: 0.02);
        // First frames of the tween: every axis still well below full size.
        Assert.All(Axes(level.Body.Transform.LocalScale), a => Assert.InRange(a, 0.3f, 0.9f));

        var axesSeenApart = false;
        level.Headless.StepUntil(() =>
        {
            var s = level.Body.Transform.LocalScale;
            // Kept once true, because the axes meet again at 1 and the last frame alone would show
            // no difference.
            axesSeenApart |= MathF.Abs(s.X - s.Y) > 1e-3f || MathF.Abs(s.Y - s.Z) > 1e-3f;
            return level.ReadyAtFrame is not null;
        }, maxFrames: 100, seconds: 0.02);

        Assert.Equal(Vector3.One, level.Body.Transform.LocalScale);
        // The clock was read before the toy appeared, and that wait may take five frames of 0.02
        // s, which the extra 0.1 covers.
        Assert.InRange(level.Headless.Host.Time.Time - loadedAt, 0.4, 0.6 + 0.1);
        Assert.True(axesSeenApart, "three durations drawn apart give three different curves");
    }

    [Fact]
    public void Teardown_stops_the_managers_and_releases_their_sources_before_level_input_detaches_and_the_toy_and_its_template_go()
    {
        using var level = new LevelFixture();
        var toy = level.Toy;
        var sources = level.Audio.Sources.ToList();
        var loader = level.App.Resolve<IAssetLoader>();
        Assert.True(loader.IsLoaded(LevelFixture.Config.PrefabReference));
        Assert.Equal(3, level.Input.Listeners);
        var audio = level.Scene.Container.Resolve<LevelAudioManager>();
        var poolAtDetach = new List<int>();
        // Samples the pool at each removal, so three listeners leave three entries.
        level.Input.OnRemoved = () => poolAtDetach.Add(audio.StretchPoolSize);
        var impactsBefore = level.Squishes.Impacts.Count;
        // Pressed and not lifted, so the gesture is still open when the unload begins.
        level.LevelInput.HandlePointerDownManually(new(new Vector3(level.PixelOf(Vector3.UnitZ), 0f), Vector3.Zero, 0));

        var unload = level.App.Resolve<SceneManager>().UnloadSceneAsync(level.Scene.Name);
        level.Headless.StepUntil(() => unload.IsCompleted, maxFrames: 5);

        // The audio manager had handed its sources back before level input let go of the input service.
        Assert.Equal([0, 0, 0], poolAtDetach);
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.True(s.IsDisposed));
        Assert.Equal(0, level.Input.Listeners);
        Assert.True(toy.IsDestroyed);
        Assert.False(loader.IsLoaded(LevelFixture.Config.PrefabReference));
        // A gesture cut off by the teardown adds nothing.
        Assert.Equal(impactsBefore, level.Squishes.Impacts.Count);
    }

    private static float[] Axes(Vector3 v) => [v.X, v.Y, v.Z];
}
