using Squishbox.Engine.Screen;

namespace Squishbox.Testing.Screen;

/// <summary>A screen whose size and safe area a test sets, between frames too; the safe area is the whole screen unless set.</summary>
public sealed class TestScreen(int width, int height) : IScreen
{
    private ScreenRect? _safeArea;

    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public float Dpi => 0f;

    public ScreenRect SafeArea
    {
        get => _safeArea ?? new ScreenRect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
}
