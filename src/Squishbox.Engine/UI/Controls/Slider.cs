using System.Numerics;
using Squishbox.Engine.Events;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Events;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// A value from 0 to 1, shown left to right. A press sets the value from the pointer's x over
/// the track (<see cref="TrackRect"/>, or the slider's own rectangle), and dragging keeps setting
/// it, from the first move. Setting <see cref="Value"/> (by pointer, by code or by a tween) moves
/// <see cref="FillRect"/>'s right anchor and <see cref="HandleRect"/>'s horizontal anchors to the
/// value, and calls the value-changed listeners in the order added when the value changed.
/// A non-interactable slider is a progress bar: code still sets it.
/// </summary>
public sealed class Slider : Component, IPointerPressHandler, IDragHandler
{
    private readonly ListenerList<Action<float>> _onValueChanged = new();
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public bool Interactable { get; set; } = true;

    bool IDragHandler.UsesDragThreshold => false;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The rectangle that grows with the value (anchored from the left edge to the value).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob, kept at the value's position.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The area whose width spans 0 to 1 for pointers; the slider's own rectangle when null.</summary>
    public RectTransform? TrackRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void AddOnValueChangedListener(Action<float> listener) => _onValueChanged.Add(listener);

    public void RemoveOnValueChangedListener(Action<float> listener) => _onValueChanged.Remove(listener);

    /// <summary>The value a pointer at <paramref name="screenPosition"/> (pixels) stands for.</summary>
    public float ValueAt(Vector2 screenPosition)
    {
        var track = TrackRect ?? SceneObject.GetComponent<RectTransform>();
        if (track is null)
            return _value;
        var rect = track.PixelRect;
        return rect.Width <= 0 ? 0f : Math.Clamp((screenPosition.X - rect.X) / rect.Width, 0f, 1f);
    }

    void IPointerPressHandler.OnPointerDown(in UiPointerEvent pointer) => Value = ValueAt(pointer.Position);

    void IPointerPressHandler.OnPointerUp(in UiPointerEvent pointer)
    {
    }

    void IPointerPressHandler.OnPointerClick(in UiPointerEvent pointer)
    {
    }

    void IDragHandler.OnBeginDrag(in UiPointerEvent pointer) => Value = ValueAt(pointer.Position);

    void IDragHandler.OnDrag(in UiPointerEvent pointer) => Value = ValueAt(pointer.Position);

    void IDragHandler.OnEndDrag(in UiPointerEvent pointer)
    {
    }

    private void Set(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (value == _value)
            return;
        _value = value;
        UpdateVisuals();
        if (!notify)
            return;
        foreach (var listener in _onValueChanged.Items)
            listener(value);
    }

    private void UpdateVisuals()
    {
        if (_fillRect is not null)
        {
            _fillRect.AnchorMin = _fillRect.AnchorMin with { X = 0f };
            _fillRect.AnchorMax = _fillRect.AnchorMax with { X = _value };
        }

        if (_handleRect is not null)
        {
            _handleRect.AnchorMin = _handleRect.AnchorMin with { X = _value };
            _handleRect.AnchorMax = _handleRect.AnchorMax with { X = _value };
        }
    }
}
