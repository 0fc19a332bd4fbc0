namespace Squishbox.Engine.UI.Events;

/// <summary>
/// A control that follows a dragging pointer: the nearest one on or above the hit graphic. With
/// <see cref="UsesDragThreshold"/> the drag begins once the pointer has moved
/// <see cref="UiEventSystem.DragThreshold"/> pixels from where it went down (so a tap on a tile in
/// a paged view still clicks the tile); without it, at the first move.
/// </summary>
public interface IDragHandler
{
    bool Interactable { get; }

    bool UsesDragThreshold { get; }

    void OnBeginDrag(in UiPointerEvent pointer);

    void OnDrag(in UiPointerEvent pointer);

    void OnEndDrag(in UiPointerEvent pointer);
}
