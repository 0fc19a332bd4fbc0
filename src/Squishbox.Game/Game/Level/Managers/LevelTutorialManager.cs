using Configs.Squishes;
using Game.Level.Signals;
using Services.Squishes;
using Squishbox.Engine.DI;
using UI.Scenes.Level;

namespace Game.Level.Managers;

/// <summary>
/// Shows the tutorial hand when the level is ready, if the level was opened with the tutorial,
/// and hides it for good in the first frame in which progress is above 15 % of the goal.
/// </summary>
public sealed class LevelTutorialManager : ITickable, ILateDisposable
{
    public const string kTutorialEnabled = "TutorialEnabled";
    private const float COMPLETION_SHARE = 0.15f;

    private readonly ISquishesService _squishesService;
    private readonly SquishConfig _squishConfig;
    private readonly LevelTutorial _levelTutorial;
    private readonly SignalBus _signalBus;
    private readonly bool _isTutorialEnabled;
    private bool _isCompleted;

    public LevelTutorialManager(ISquishesService squishesService, SquishConfig squishConfig, LevelTutorial levelTutorial,
        SignalBus signalBus, [Id(kTutorialEnabled)] bool isTutorialEnabled)
    {
        _squishesService = squishesService;
        _squishConfig = squishConfig;
        _levelTutorial = levelTutorial;
        _signalBus = signalBus;
        _isTutorialEnabled = isTutorialEnabled;
        _signalBus.Subscribe<LevelReadySignal>(HandleLevelReady);
    }

    public void Tick()
    {
        if (!_isTutorialEnabled || _isCompleted)
            return;
        _isCompleted = _squishesService.GetSquishProgress(_squishConfig) > _squishesService.SquishLevelGoal * COMPLETION_SHARE;
        if (_isCompleted)
            _levelTutorial.Deactivate();
    }

    public void LateDispose() => _signalBus.Unsubscribe<LevelReadySignal>(HandleLevelReady);

    private void HandleLevelReady()
    {
        if (_isTutorialEnabled)
            _levelTutorial.Activate();
    }
}
