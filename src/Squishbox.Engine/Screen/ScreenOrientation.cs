namespace Squishbox.Engine.Screen;

/// <summary>How the screen is held.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}
