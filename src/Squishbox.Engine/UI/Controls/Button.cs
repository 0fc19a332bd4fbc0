using System.Numerics;
using Squishbox.Engine.Events;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Events;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// A clickable control. Pointers reach it through a raycast-target graphic on its object or a
/// child (usually an <see cref="Image"/> on the same object). A click is a press and a release on
/// this button by the same pointer; click listeners run in the order added. While pressed or not
/// interactable (itself or through a <see cref="CanvasGroup"/>), the graphic on its object is
/// drawn multiplied by <see cref="PressedTint"/> or <see cref="DisabledTint"/>. While pressed
/// the button also shrinks to <see cref="PressedScale"/> about its pivot, so a card whose
/// pictures sit on children still answers the press.
/// </summary>
public sealed class Button : Component, IPointerPressHandler
{
    private readonly ListenerList<Action> _onClick = new();
    private int _pressCount;
    private Vector3 _restScale;

    public bool Interactable { get; set; } = true;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The object's scale while pressed, relative to its scale at the press; 1 keeps it still.</summary>
    public float PressedScale { get; set; } = 0.96f;

    /// <summary>True while at least one pointer holds the button down.</summary>
    public bool IsPressed => _pressCount > 0;

    public int ClickListenerCount => _onClick.Count;

    public void AddOnClickListener(Action listener) => _onClick.Add(listener);

    public void RemoveOnClickListener(Action listener) => _onClick.Remove(listener);

    /// <summary>Runs the click listeners as a click would, whether or not the button is interactable.</summary>
    public void Click()
    {
        foreach (var listener in _onClick.Items)
            listener();
    }

    void IPointerPressHandler.OnPointerDown(in UiPointerEvent pointer)
    {
        if (_pressCount++ == 0)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * new Vector3(PressedScale, PressedScale, 1f);
        }
    }

    void IPointerPressHandler.OnPointerUp(in UiPointerEvent pointer)
    {
        if (_pressCount > 0 && --_pressCount == 0)
            Transform.LocalScale = _restScale;
    }

    void IPointerPressHandler.OnPointerClick(in UiPointerEvent pointer) => Click();

    /// <summary>The multiplier for the graphic on this object; <paramref name="interactable"/> includes the groups above.</summary>
    internal Color TintFor(bool interactable)
    {
        if (!interactable || !Interactable)
            return DisabledTint;
        return IsPressed ? PressedTint : Color.White;
    }

    protected override void OnDisable()
    {
        if (_pressCount > 0)
            Transform.LocalScale = _restScale;
        _pressCount = 0;
    }
}
