using Squishbox.Engine.Screen;

namespace Squishbox.Game.Tests.UI.Fakes;

/// <summary>A display whose size and safe area a test changes between frames.</summary>
internal sealed class TestScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public float Dpi => 0f;

    public ScreenRect? SafeAreaOverride { get; set; }

    public ScreenRect SafeArea => SafeAreaOverride ?? new ScreenRect(0, 0, Width, Height);

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
}
