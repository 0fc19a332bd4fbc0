using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Events;

namespace Squishbox.Engine.UI;

/// <summary>
/// A clickable control. Pointers reach it through a raycast-target graphic on its object or a
/// child (usually an <see cref="Image"/> on the same object). A click is a press and a release on
/// this button by the same pointer; click listeners run in the order added. While pressed or not
/// interactable (itself or through a <see cref="CanvasGroup"/>), the graphic on its object is
/// drawn multiplied by <see cref="PressedTint"/> or <see cref="DisabledTint"/>.
/// </summary>
public sealed class Button : Component, IPointerPressHandler
{
    private readonly ListenerList<Action> _onClick = new();
    private int _pressCount;

    public bool Interactable { get; set; } = true;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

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

    void IPointerPressHandler.OnPointerDown(in UiPointerEvent pointer) => _pressCount++;

    void IPointerPressHandler.OnPointerUp(in UiPointerEvent pointer) => _pressCount = Math.Max(0, _pressCount - 1);

    void IPointerPressHandler.OnPointerClick(in UiPointerEvent pointer) => Click();

    /// <summary>The multiplier for the graphic on this object; <paramref name="interactable"/> includes the groups above.</summary>
    internal Color TintFor(bool interactable)
    {
        if (!interactable || !Interactable)
            return DisabledTint;
        return IsPressed ? PressedTint : Color.White;
    }

    protected override void OnDisable() => _pressCount = 0;
}
