using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Desktop.Input;

/// <summary>Esc and the mouse's back button are the phone's back button on the desktop.</summary>
public sealed class BackKeyPoller(RaylibKeyPresses keys, DesktopBackButton back) : IInputPoller
{
    public void PollInput()
    {
        if (keys.WasPressed(Raylib_cs.KeyboardKey.Escape) || RL.IsMouseButtonPressed(Raylib_cs.MouseButton.Back))
            back.Press();
    }
}
