using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Desktop.Input;

/// <summary>
/// Esc and the mouse's back button are the phone's back button on the desktop; <paramref name="press"/>
/// is what the window does with it (the game's <see cref="DesktopBackButton.Press"/>, a preview's own).
/// </summary>
public sealed class BackKeyPoller(RaylibKeyPresses keys, Action press) : IInputPoller
{
    public void PollInput()
    {
        if (keys.WasPressed(Raylib_cs.KeyboardKey.Escape) || RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Back))
            press();
    }
}
