namespace Squishbox.Engine.Screen;

/// <summary>
/// The display the game draws on. Coordinates are pixels with the origin at the bottom left
/// and y up, as a phone engine reports them.
/// </summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    /// <summary>Dots per inch of the display; 0 when unknown.</summary>
    float Dpi { get; }

    /// <summary>The part of the screen not covered by notches or system bars.</summary>
    ScreenRect SafeArea { get; }

    ScreenOrientation Orientation { get; }
}
