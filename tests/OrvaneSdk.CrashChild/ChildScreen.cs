using Squishbox.Engine.Screen;

namespace OrvaneSdk.CrashChild;

/// <summary>A portrait phone screen; the child has no window.</summary>
public sealed class ChildScreen : IScreen
{
    public int Width => 1080;

    public int Height => 1920;

    public float Dpi => 420;

    public ScreenRect SafeArea => new(0, 0, Width, Height);

    public ScreenOrientation Orientation => ScreenOrientation.Portrait;
}
