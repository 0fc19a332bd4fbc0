using System.Numerics;
using Quillmoor.Navigation.Screens;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace UI.Navigators.Root.Screens;

/// <summary>
/// A root screen that rises into place and fades in when it becomes the top screen, and sinks
/// and fades out when it is covered or closed. Needs a <see cref="CanvasGroup"/> and a
/// <see cref="RectTransform"/> on its object.
/// </summary>
public abstract class FadingStackScreen : StackScreen
{
    public const float FADE_DURATION = 0.3f;
    public const float VERTICAL_OFFSET = -150f;

    private CanvasGroup? _canvasGroup;
    private RectTransform? _rectTransform;
    private Vector2 _restPosition;
    private TweenRunner _tweens = null!;

    public void Construct(TweenRunner tweens) => _tweens = tweens;

    public override void OnAppear(Action? onComplete)
    {
        _rectTransform = SceneObject.GetComponent<RectTransform>();
        _canvasGroup = SceneObject.GetComponent<CanvasGroup>();
        _restPosition = RectTransform.AnchoredPosition;
        onComplete?.Invoke();
    }

    public override void OnBecameActive()
    {
        FinishTransition();
        SceneObject.SetActive(true);
        CanvasGroup.Interactable = true;
        CanvasGroup.Alpha = 0f;
        RectTransform.AnchoredPosition = _restPosition + new Vector2(0f, VERTICAL_OFFSET);
        Fade(1f, _restPosition.Y, () => base.OnBecameActive());
    }

    public override void OnBecameInactive()
    {
        FinishTransition();
        CanvasGroup.Interactable = false;
        CanvasGroup.Alpha = 1f;
        RectTransform.AnchoredPosition = _restPosition;
        Fade(0f, _restPosition.Y + VERTICAL_OFFSET, () =>
        {
            if (!IsDestroyed)
                SceneObject.SetActive(false);
            base.OnBecameInactive();
        });
    }

    private CanvasGroup CanvasGroup => _canvasGroup ??= SceneObject.GetComponent<CanvasGroup>()
        ?? throw new InvalidOperationException($"Screen \"{SceneObject.Name}\" has no {nameof(Squishbox.Engine.UI.Controls.CanvasGroup)}");

    private RectTransform RectTransform => _rectTransform ??= SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"Screen \"{SceneObject.Name}\" has no {nameof(Squishbox.Engine.UI.Layout.RectTransform)}");

    // A transition still running when the next one starts (back pressed while a screen opens) is
    // completed first, so its late end cannot hide or show the screen against the new state.
    private void FinishTransition() => _tweens.KillAll(this, complete: true);

    // Both tweens run the default ease; a destroyed screen is left alone by the setters.
    private void Fade(float alpha, float y, Action done)
    {
        var pending = 2;
        void Finished()
        {
            if (--pending == 0)
                done();
        }

        _tweens.To(() => CanvasGroup.Alpha, a =>
            {
                if (!IsDestroyed)
                    CanvasGroup.Alpha = a;
            }, alpha, FADE_DURATION)
            .SetTarget(this)
            .OnComplete(Finished);
        _tweens.To(() => RectTransform.AnchoredPosition.Y, value =>
            {
                if (!IsDestroyed)
                    RectTransform.AnchoredPosition = new Vector2(RectTransform.AnchoredPosition.X, value);
            }, y, FADE_DURATION)
            .SetTarget(this)
            .OnComplete(Finished);
    }
}
