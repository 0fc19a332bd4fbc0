using Game.Level;
using Game.Level.Signals;
using Quillmoor.Navigation;
using Squishbox.Desktop.Composition;
using Squishbox.Engine.DI;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using UI;

namespace Squishbox.Desktop.Scripting;

/// <summary>
/// Marks the <see cref="ScriptMoments"/> of a game run as they happen: the first frame with a
/// screen on the root stack, and the first level that fires its ready signal.
/// </summary>
public sealed class ScriptMomentsWatch : IUpdatable
{
    private readonly ScriptMoments _moments;
    private readonly StackNavigator _screens;
    private readonly SceneManager _scenes;
    private readonly IGameTime _time;
    private readonly Action _levelReady;
    private DiContainer? _watchedLevel;

    public ScriptMomentsWatch(ScriptMoments moments, GameComposition game, IGameTime time)
    {
        ArgumentNullException.ThrowIfNull(game);
        _moments = moments;
        _screens = game.Container.ResolveId<StackNavigator>(NavigatorsIds.RootScreens);
        _scenes = game.Container.Resolve<SceneManager>();
        _time = time;
        _levelReady = () => _moments.Mark(ScriptMoments.LEVEL_READY, _time.UnscaledTime);
    }

    public void Update()
    {
        if (_screens.Count > 0)
            _moments.Mark(ScriptMoments.MAIN_SCREEN, _time.UnscaledTime);
        if (_moments.HasHappened(ScriptMoments.LEVEL_READY))
            return;
        var loaded = _scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            var scene = loaded[i];
            // The level grows its toy for a while before it is ready, so subscribing in the frame
            // its scene appears is early enough.
            if (scene.Name != LevelScene.SCENE_NAME || ReferenceEquals(scene.Container, _watchedLevel))
                continue;
            _watchedLevel = scene.Container;
            _watchedLevel.SignalBus.Subscribe<LevelReadySignal>(_levelReady);
        }
    }
}
