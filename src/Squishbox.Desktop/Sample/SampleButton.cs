using System.Numerics;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sample;

/// <summary>A push button for the sample: pressed while a finger that began on it is down, clicked when it lifts on it.</summary>
public sealed class SampleButton
{
    private int _finger = -1;

    public ScreenRect Rect { get; set; }

    public string Label { get; set; } = "";

    public bool IsPressed => _finger >= 0;

    public bool Contains(Vector2 p) => p.X >= Rect.X && p.X <= Rect.X + Rect.Width && p.Y >= Rect.Y && p.Y <= Rect.Y + Rect.Height;

    /// <summary>Takes the finger when it begins on the button.</summary>
    public bool TryCapture(int finger, Vector2 position)
    {
        if (_finger >= 0 || !Contains(position))
            return false;
        _finger = finger;
        return true;
    }

    /// <summary>Lets go of <paramref name="finger"/>; true when that was a click.</summary>
    public bool Release(int finger, Vector2 position, bool canceled)
    {
        if (finger != _finger)
            return false;
        _finger = -1;
        return !canceled && Contains(position);
    }
}
