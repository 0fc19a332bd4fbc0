using System.Numerics;
using Squishbox.Engine.Logging;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Controls;

namespace Squishbox.Engine.UI.Events;

/// <summary>
/// Routes pointers to controls. A press hit-tests the UI (top-most first, see
/// <see cref="UiSystem"/>); the hit graphic's nearest <see cref="IPointerPressHandler"/> and
/// nearest <see cref="IDragHandler"/> (on its object or above) become the pointer's targets if
/// they are interactable, themselves and through every <see cref="CanvasGroup"/> above them. A
/// press on the UI with no interactable target is still the UI's. Moves past the drag threshold
/// start the drag target's drag (unless another pointer drags it already), which releases a
/// different press target without a click. A release clicks the press target when the release
/// point hits that same control. Errors in controls are logged and the pointer goes on.
/// Allocates nothing per event once a pointer id has been seen.
/// </summary>
public sealed class UiEventSystem : IUiInput
{
    /// <summary>Pixels a pointer travels before a drag begins.</summary>
    public const float DEFAULT_DRAG_THRESHOLD = 10f;

    private readonly UiSystem _ui;
    private readonly ILog _log;
    private readonly Dictionary<int, PointerState> _pointers = [];
    private IPointerHoverHandler? _hovered;

    public UiEventSystem(UiSystem ui, ILog log)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(log);
        _ui = ui;
        _log = log;
    }

    public float DragThreshold { get; set; } = DEFAULT_DRAG_THRESHOLD;

    /// <summary>Raised after a click reached its handler (a button, a toggle…), for feedback such as a click sound.</summary>
    public event Action<IPointerPressHandler>? Clicked;

    public bool PointerDown(int pointerId, Vector2 position)
    {
        if (!_pointers.TryGetValue(pointerId, out var state))
        {
            state = new PointerState();
            _pointers.Add(pointerId, state);
        }
        else if (state.IsDown)
        {
            // The platform lost the lift; end the old press first.
            End(pointerId, state, state.LastPosition, click: false);
        }

        _ui.UpdateLayout();
        var hit = _ui.HitTest(position);
        state.IsDown = true;
        state.OnUi = hit is not null;
        state.PressPosition = position;
        state.LastPosition = position;
        state.Dragging = false;
        state.Press = hit is null ? null : FindInteractable<IPointerPressHandler>(hit.SceneObject);
        state.Drag = hit is null ? null : FindInteractable<IDragHandler>(hit.SceneObject);
        if (state.Press is { } press)
        {
            var pointer = new UiPointerEvent(pointerId, position, Vector2.Zero, position);
            Guard(press, pointer, static (h, in p) => h.OnPointerDown(p));
        }

        return state.OnUi;
    }

    public void PointerMove(int pointerId, Vector2 position)
    {
        if (!_pointers.TryGetValue(pointerId, out var state) || !state.IsDown)
            return;
        var pointer = new UiPointerEvent(pointerId, position, position - state.LastPosition, state.PressPosition);
        state.LastPosition = position;
        if (state.Drag is not { } drag)
            return;
        if (!state.Dragging)
        {
            if (drag.UsesDragThreshold && Vector2.Distance(position, state.PressPosition) < DragThreshold)
                return;
            if (IsDraggedByAnother(drag))
            {
                // One finger drags a control; a second one on it only presses.
                state.Drag = null;
                return;
            }

            state.Dragging = true;
            if (state.Press is { } press && !ReferenceEquals(press, drag))
            {
                state.Press = null;
                if (IsLive(press))
                    Guard(press, pointer, static (h, in p) => h.OnPointerUp(p));
            }

            if (IsLive(drag))
                Guard(drag, pointer, static (h, in p) => h.OnBeginDrag(p));
        }

        if (IsLive(drag))
            Guard(drag, pointer, static (h, in p) => h.OnDrag(p));
    }

    public void PointerUp(int pointerId, Vector2 position)
    {
        if (_pointers.TryGetValue(pointerId, out var state) && state.IsDown)
            End(pointerId, state, position, click: true);
    }

    public void PointerCancel(int pointerId)
    {
        if (_pointers.TryGetValue(pointerId, out var state) && state.IsDown)
            End(pointerId, state, state.LastPosition, click: false);
    }

    /// <summary>
    /// The mouse is at <paramref name="position"/>: the hover handler under it is entered and the
    /// one it left is exited; null (the mouse left the window) or nothing hoverable exits the last one.
    /// </summary>
    public void Hover(System.Numerics.Vector2? position)
    {
        IPointerHoverHandler? next = null;
        if (position is { } at && _ui.HitTest(at) is { } hit)
            next = FindInteractable<IPointerHoverHandler>(hit.SceneObject);
        if (ReferenceEquals(next, _hovered))
            return;
        var left = _hovered;
        _hovered = next;
        if (left is not null && IsLive(left))
            GuardHover(left, static h => h.OnPointerExit());
        if (next is not null)
            GuardHover(next, static h => h.OnPointerEnter());
    }

    public bool IsPointerOnUi(int pointerId) => _pointers.TryGetValue(pointerId, out var state) && state.OnUi;

    public bool IsOverUi(Vector2 position) => _ui.HitTest(position) is not null;

    private bool IsDraggedByAnother(IDragHandler drag)
    {
        foreach (var pointer in _pointers.Values)
        {
            if (pointer.Dragging && ReferenceEquals(pointer.Drag, drag))
                return true;
        }

        return false;
    }

    private static bool IsLive(object handler) => handler is not Component component || component.IsActiveAndEnabled;

    private static T? FindInteractable<T>(SceneObject from)
        where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                    continue;
                // The nearest handler decides: a disabled button does not pass its press upwards.
                var interactable = handler switch
                {
                    IPointerPressHandler press => press.Interactable,
                    IDragHandler drag => drag.Interactable,
                    _ => true,
                };
                return interactable && CanvasGroup.AllowsInteraction(o) ? handler : null;
            }
        }

        return null;
    }

    private void End(int pointerId, PointerState state, Vector2 position, bool click)
    {
        var pointer = new UiPointerEvent(pointerId, position, position - state.LastPosition, state.PressPosition);
        state.IsDown = false;
        state.LastPosition = position;
        var press = state.Press;
        var drag = state.Drag;
        var dragging = state.Dragging;
        state.Press = null;
        state.Drag = null;
        state.Dragging = false;
        if (dragging && drag is not null && IsLive(drag))
            Guard(drag, pointer, static (h, in p) => h.OnEndDrag(p));
        if (press is null || !IsLive(press))
            return;
        Guard(press, pointer, static (h, in p) => h.OnPointerUp(p));
        if (!click)
            return;
        var hit = _ui.HitTest(position);
        if (hit is not null && ReferenceEquals(FindInteractable<IPointerPressHandler>(hit.SceneObject), press))
        {
            Guard(press, pointer, static (h, in p) => h.OnPointerClick(p));
            Clicked?.Invoke(press);
        }
    }

    private void Guard<T>(T handler, in UiPointerEvent pointer, PointerCall<T> call)
    {
        try
        {
            call(handler, pointer);
        }
        catch (Exception ex)
        {
            _log.Error($"Unhandled error in {handler?.GetType().Name} for pointer {pointer.PointerId}", ex);
        }
    }

    private void GuardHover(IPointerHoverHandler handler, Action<IPointerHoverHandler> call)
    {
        try
        {
            call(handler);
        }
        catch (Exception ex)
        {
            _log.Error($"Unhandled error in {handler.GetType().Name} on hover", ex);
        }
    }

    private delegate void PointerCall<in T>(T handler, in UiPointerEvent pointer);

    private sealed class PointerState
    {
        public bool IsDown;
        public bool OnUi;
        public bool Dragging;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
        public IPointerPressHandler? Press;
        public IDragHandler? Drag;
    }
}
