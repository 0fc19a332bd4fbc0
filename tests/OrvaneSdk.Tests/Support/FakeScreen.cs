/*
 * Gives tests a screen of fixed size whose safe area is the whole screen; a square one counts as
 * portrait.
 */
using Squishbox.Engine.Screen;

namespace OrvaneSdk.Tests.Support;

public sealed record FakeScreen(int Width, int Height, float Dpi) : IScreen
{
    public ScreenRect SafeArea => new(0, 0, Width, Height);

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
}
