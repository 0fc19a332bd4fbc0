using Squishbox.Engine.Screen;
using RL = Raylib_cs.Raylib;

namespace Squishbox.Engine.Raylib;

/// <summary>
/// The window as the game's screen: its size in logical pixels, a dpi estimate from the
/// window's content scale, the whole window as the safe area (a desktop has no notch), and
/// the orientation from its aspect.
/// </summary>
public sealed class WindowScreen : IScreen
{
    private const float BASE_DPI = 96f;

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    public float Dpi => BASE_DPI * RL.GetWindowScaleDPI().X;

    public ScreenRect SafeArea => new(0, 0, Width, Height);

    public ScreenOrientation Orientation => FixedScreen.OrientationOf(Width, Height);
}
