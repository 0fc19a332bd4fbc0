using Squishbox.Engine.Runtime;
using Squishbox.Engine.Screen;

namespace Squishbox.Desktop.Sessions;

/// <summary>
/// The window's placement the last time a frame saw it windowed: what a run that ends in
/// fullscreen keeps, so the next start opens the window the player had before F11.
/// </summary>
public sealed class WindowedPlacement(Func<bool> isFullscreen, Func<ScreenRect> placement) : IUpdatable
{
    /// <summary>None until a frame has seen the window windowed.</summary>
    public ScreenRect? Last { get; private set; }

    public void Update()
    {
        if (!isFullscreen())
            Last = placement();
    }
}
