namespace Squishbox.Engine.UI.Events;

/// <summary>
/// A control that answers a mouse resting over it (a desktop has a pointer without a press).
/// Enter and exit come in pairs; the handler nearest the hit graphic, on it or a parent, gets them.
/// </summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter();

    void OnPointerExit();
}
