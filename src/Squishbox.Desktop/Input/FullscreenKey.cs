using Raylib_cs;
using Squishbox.Engine.Raylib;
using Squishbox.Engine.Runtime;

namespace Squishbox.Desktop.Input;

/// <summary>F11 switches the window between windowed and fullscreen, as desktop programs do.</summary>
public sealed class FullscreenKey(RaylibWindow window) : IUpdatable
{
    public const KeyboardKey KEY = KeyboardKey.F11;

    public void Update()
    {
        if (window.Keys.WasPressed(KEY))
            window.ToggleFullscreen();
    }
}
