using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;

namespace UI.Components.Loader;

/// <summary>
/// A spinner: a radially filled image that fills up, then empties the other way round, for as
/// long as the object exists (hidden or not).
/// </summary>
public sealed class Loader : Component
{
    private const float STEP_DURATION = 0.6f;

    private Image _image = null!;
    private TweenRunner _tweens = null!;

    public void Construct(TweenRunner tweens) => _tweens = tweens;

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake()
    {
        _image = SceneObject.GetComponent<Image>()
            ?? throw new InvalidOperationException($"\"{SceneObject.Name}\" has no {nameof(Image)} for its {nameof(Loader)}");
        _image.FillMethod = FillMethod.Radial;
        Step();
    }

    protected override void OnDestroy() => _tweens.KillAll(this);

    private void Step() =>
        _tweens.To(() => _image.FillAmount, f => _image.FillAmount = f, 1f - _image.FillAmount, STEP_DURATION)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _image.FillClockwise = !_image.FillClockwise;
                Step();
            });
}
