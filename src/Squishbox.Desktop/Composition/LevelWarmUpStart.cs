using Game.Content;
using Game.Level;
using Quillmoor.Navigation;
using Squishbox.Engine.Async;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Runtime;
using Squishbox.Engine.Scenes;
using UI;
using UI.Look;
using UI.Navigators.Root.Screens;

namespace Squishbox.Desktop.Composition;

/// <summary>
/// Starts the <see cref="LevelWarmUp"/> once the main screen has faded in and the warm-up's toy is
/// baked and painted, so it neither delays nor stutters the first screen's entrance and never bakes
/// a toy on the main thread itself. Once a toy has opened (the first launch's onboarding toy, or a
/// quick player) there is nothing left to warm.
/// </summary>
public sealed class LevelWarmUpStart : IUpdatable
{
    // Past the screen's fade-in, so a long frame of the warm-up lands on a still picture.
    private const double SECONDS_AFTER_MAIN_SCREEN = FadingStackScreen.FADE_DURATION + 0.2;

    private readonly GameComposition _game;
    private readonly StackNavigator _screens;
    private readonly SceneManager _scenes;
    private readonly IGameTime _time;
    private readonly ILog _log;
    private readonly CategoryDefinition _category;
    private readonly ToyDefinition _toy;
    private double _mainScreenShownAt = double.NaN;
    private bool _started;

    public LevelWarmUpStart(GameComposition game, IGameTime time, ILog log)
    {
        ArgumentNullException.ThrowIfNull(game);
        _game = game;
        _time = time;
        _log = log;
        _screens = game.Container.ResolveId<StackNavigator>(NavigatorsIds.RootScreens);
        _scenes = game.Container.Resolve<SceneManager>();
        // A toy with a face, so the first draw samples a real picture as every face does.
        (_category, _toy) = ToyLibrary.Categories.SelectMany(static c => c.Toys.Select(t => (c, t))).First(static p => p.t.Face is not null);
    }

    public void Update()
    {
        if (_started || _screens.Count == 0)
            return;
        if (_scenes.GetScene(LevelScene.SCENE_NAME) is not null)
        {
            _started = true;
            return;
        }

        if (double.IsNaN(_mainScreenShownAt))
            _mainScreenShownAt = _time.UnscaledTime;
        if (_time.UnscaledTime - _mainScreenShownAt < SECONDS_AFTER_MAIN_SCREEN)
            return;
        if (!_game.Toys.IsMade(_toy.Shape, _toy.SpringForce) || !_game.Toys.IsPainted(_toy))
            return;
        _started = true;
        WarmUp().Forget(_log);
    }

    private async Task WarmUp()
    {
        var container = _game.Container;
        var startedAt = _time.UnscaledTime;
        _log.Debug($"Warming the level up with {_toy.Alias} at {startedAt:0.00} s");
        await LevelWarmUp.Run(_scenes, container.Resolve<ITimers>(), container.Resolve<IconSprites>(),
            ToyLibrary.CategoryOf(_category), ToyLibrary.ConfigOf(_toy));
        _log.Debug($"The level was warmed up in {_time.UnscaledTime - startedAt:0.00} s");
    }
}
