/*
 * Runs the opening and closing animation of a dialog and wires its close buttons. The builder
 * hands over the parts through SetModalParts, Start subscribes the buttons, and OnAppear and
 * OnDisappear tween the wrapper's alpha, the panel's alpha and the panel's height together. Every
 * tween is tagged with this modal, so OnDestroy can stop them as a group.
 */
using System.Numerics;
using Quillmoor.Navigation.Screens;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Tweens;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace UI.Navigators.Root.Modals;

/// <summary>
/// The base of every modal: the dialog fades in while its panel rises into place, and its
/// close buttons dequeue it (they stay live while it fades out).
/// </summary>
public abstract class DefaultModal : QueueScreen
{
    public const float POPUP_OFFSET = -136f;
    public const float POPUP_REST = 0f;
    private const float WRAPPER_DURATION = 0.3f;
    private const float POPUP_MOVE_DURATION = 0.4f;
    private const float POPUP_FADE_DURATION = 0.5f;

    private CanvasGroup _wrapper = null!;
    private Image _popup = null!;
    private CanvasGroup _popupGroup = null!;
    private Button[] _closeButtons = [];
    private TweenRunner _tweens = null!;

    public void Construct(TweenRunner tweens) => _tweens = tweens;

    /// <summary>The template's parts, set by the code that builds the dialog.</summary>
    internal void SetModalParts(CanvasGroup wrapper, Image popup, params Button[] closeButtons)
    {
        _wrapper = wrapper;
        _popup = popup;
        // The panel needs its own CanvasGroup, apart from the wrapper's, because the two fade over
        // different durations; a missing one fails here, while the dialog is built.
        _popupGroup = popup.SceneObject.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"Popup \"{popup.SceneObject.Name}\" has no {nameof(CanvasGroup)}");
        _closeButtons = closeButtons;
    }

    public override void OnAppear(Action? onComplete)
    {
        var popupRect = PopupRect;
        _wrapper.Alpha = 0f;
        _tweens.To(() => _wrapper.Alpha, a => _wrapper.Alpha = a, 1f, WRAPPER_DURATION).SetTarget(this);
        popupRect.AnchoredPosition = new Vector2(0f, POPUP_OFFSET);
        MovePopup(popupRect, POPUP_REST);
        // The panel's fade is the longest tween (0.5 s against 0.4 and 0.3), so completion is
        // reported from it, once the others have had time to finish. It starts from the current
        // alpha, which the template sets to 0 and OnDisappear brings back to 0.
        _tweens.To(() => _popupGroup.Alpha, a => _popupGroup.Alpha = a, 1f, POPUP_FADE_DURATION)
            .SetTarget(this)
            .OnComplete(() => onComplete?.Invoke());
    }

    public override void OnDisappear(Action? onComplete)
    {
        _tweens.To(() => _wrapper.Alpha, a => _wrapper.Alpha = a, 0f, WRAPPER_DURATION).SetTarget(this);
        MovePopup(PopupRect, POPUP_OFFSET);
        _tweens.To(() => _popupGroup.Alpha, a => _popupGroup.Alpha = a, 0f, POPUP_FADE_DURATION)
            .SetTarget(this)
            .OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>
    /// An override has to call the base method, or the close buttons stay without a handler.
    /// </summary>
    protected override void Start()
    {
        foreach (var button in _closeButtons)
            button.AddOnClickListener(HandleCloseButtonClick);
    }

    protected virtual void HandleCloseButtonClick() => Navigator.Dequeue();

    /// <summary>
    /// The tweens' delegates hold on to the dialog's parts, so an override has to call the base
    /// method to stop them.
    /// </summary>
    protected override void OnDestroy() => _tweens.KillAll(this);

    private RectTransform PopupRect => _popup.RectTransform
        ?? throw new InvalidOperationException($"Popup \"{_popup.SceneObject.Name}\" has no {nameof(RectTransform)}");

    /// <summary>
    /// X is read again at each step, so the tween changes the height alone.
    /// </summary>
    private void MovePopup(RectTransform popupRect, float y) =>
        _tweens.To(() => popupRect.AnchoredPosition.Y, value => popupRect.AnchoredPosition = new Vector2(popupRect.AnchoredPosition.X, value),
            y, POPUP_MOVE_DURATION).SetTarget(this);
}
