namespace Squishbox.Engine.Screen;

/// <summary>A screen of a set size, for headless runs and tests; the safe area is the whole screen.</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height, float dpi = 0f)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public float Dpi { get; set; }

    public ScreenRect SafeArea => new(0, 0, Width, Height);

    public ScreenOrientation Orientation => OrientationOf(Width, Height);

    /// <summary>Portrait when the screen is at least as tall as it is wide.</summary>
    public static ScreenOrientation OrientationOf(int width, int height) =>
        height >= width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
}
