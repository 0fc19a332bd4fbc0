using System.Numerics;

namespace Squishbox.Engine.Input;

/// <summary>
/// A mouse driven by code, for tests and scripted headless runs. Set the state of the coming
/// frame with <see cref="Set"/> before the frame runs; pressed and released follow from the
/// difference to the previous call, as a platform derives them.
/// </summary>
public sealed class ManualMouseSource : IMouseSource
{
    private const int BUTTON_COUNT = 3;
    private readonly bool[] _held = new bool[BUTTON_COUNT];
    private readonly bool[] _down = new bool[BUTTON_COUNT];
    private readonly bool[] _up = new bool[BUTTON_COUNT];

    public Vector2 Position { get; private set; }

    public float Scroll { get; private set; }

    /// <summary>The mouse of the next frame: where it is, which buttons are held, the wheel's movement.</summary>
    public void Set(Vector2 position, bool left = false, bool right = false, bool middle = false, float scroll = 0f)
    {
        Position = position;
        Scroll = scroll;
        SetButton(MouseButton.Left, left);
        SetButton(MouseButton.Right, right);
        SetButton(MouseButton.Middle, middle);
    }

    public bool IsButtonDown(MouseButton button) => _down[(int)button];

    public bool IsButtonHeld(MouseButton button) => _held[(int)button];

    public bool IsButtonUp(MouseButton button) => _up[(int)button];

    private void SetButton(MouseButton button, bool held)
    {
        var i = (int)button;
        _down[i] = held && !_held[i];
        _up[i] = !held && _held[i];
        _held[i] = held;
    }
}
