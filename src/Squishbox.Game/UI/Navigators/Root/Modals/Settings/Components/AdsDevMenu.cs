using Services.Ads;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace UI.Navigators.Root.Modals.Settings.Components;

/// <summary>A hidden trigger: every authored number of taps, over any time, opens the ad network's debug menu.</summary>
public sealed class AdsDevMenu : Component
{
    private int _tapsCount = 10;
    private IAdsService _adsService = null!;
    private Button _button = null!;
    private int _currentTapsCount;

    public void Constructor(IAdsService adsService) => _adsService = adsService;

    /// <summary>The authored tap count, set by the code that builds the dialog.</summary>
    internal void SetTapsCount(int tapsCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tapsCount);
        _tapsCount = tapsCount;
    }

    protected override void Awake()
    {
        _button = SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Button)} for its {nameof(AdsDevMenu)}");
        _button.AddOnClickListener(HandleTap);
    }

    private void HandleTap()
    {
        if (++_currentTapsCount < _tapsCount)
            return;
        _currentTapsCount = 0;
        _adsService.ShowDebugMenu();
    }
}
