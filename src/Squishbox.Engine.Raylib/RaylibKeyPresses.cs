using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// The keys pressed since the previous frame, from the window's queue of key presses rather than
/// from the key states, so a tap that goes down and up between two polls still counts. The window
/// takes them at the start of each frame; it is the only reader of raylib's queue.
/// </summary>
public sealed class RaylibKeyPresses
{
    // Raylib's own queue holds at most 16 presses per frame.
    private readonly KeyboardKey[] _pressed = new KeyboardKey[16];
    private int _count;

    public bool WasPressed(KeyboardKey key) => Array.IndexOf(_pressed, key, 0, _count) >= 0;

    internal void Take()
    {
        _count = 0;
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            if (_count < _pressed.Length)
                _pressed[_count++] = (KeyboardKey)key;
        }
    }
}
