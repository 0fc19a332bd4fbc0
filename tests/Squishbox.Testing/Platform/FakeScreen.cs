using Squishbox.Engine.Screen;

namespace Squishbox.Testing.Platform;

/// <summary>A screen of a fixed size; portrait when it is at least as tall as it is wide.</summary>
public sealed record FakeScreen(int Width, int Height, float Dpi) : IScreen
{
    public ScreenRect SafeArea => new(0, 0, Width, Height);

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
}
