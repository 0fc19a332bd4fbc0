namespace Squishbox.Engine.UI.Events;

/// <summary>
/// A control that is pressed: the nearest one on or above the hit graphic gets the press. A click
/// follows a release over the same control; a press that turns into another control's drag is
/// released without a click. A control that is not interactable (itself or through a group) gets
/// nothing, but its pointer is still taken by the UI.
/// </summary>
public interface IPointerPressHandler
{
    bool Interactable { get; }

    void OnPointerDown(in UiPointerEvent pointer);

    void OnPointerUp(in UiPointerEvent pointer);

    void OnPointerClick(in UiPointerEvent pointer);
}
