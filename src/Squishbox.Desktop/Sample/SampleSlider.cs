using System.Numerics;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>A horizontal slider in [0, 1] for the sample; a finger that begins on it drags the value.</summary>
public sealed class SampleSlider
{
    private const float GRAB_MARGIN = 18f;
    private int _finger = -1;

    public ScreenRect Track { get; set; }

    public float Value { get; set; } = 1f;

    public bool IsDragging => _finger >= 0;

    public bool TryCapture(int finger, Vector2 position)
    {
        var inside = position.X >= Track.X - GRAB_MARGIN && position.X <= Track.X + Track.Width + GRAB_MARGIN
            && position.Y >= Track.Y - GRAB_MARGIN && position.Y <= Track.Y + Track.Height + GRAB_MARGIN;
        if (_finger >= 0 || !inside)
            return false;
        _finger = finger;
        Drag(finger, position);
        return true;
    }

    public void Drag(int finger, Vector2 position)
    {
        if (finger == _finger)
            Value = Math.Clamp((position.X - Track.X) / Track.Width, 0f, 1f);
    }

    /// <summary>True when <paramref name="finger"/> was dragging this slider.</summary>
    public bool Release(int finger)
    {
        if (finger != _finger)
            return false;
        _finger = -1;
        return true;
    }
}
