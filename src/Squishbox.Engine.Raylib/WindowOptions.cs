namespace Squishbox.Engine.Raylib;

/// <summary>How the desktop window opens: a phone-like portrait window by default.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int MinimumWidth { get; init; } = 270;

    public int MinimumHeight { get; init; } = 480;

    public string Title { get; init; } = "Squishbox";

    /// <summary>Smooths polygon edges; costs fill rate on software renderers.</summary>
    public bool Antialiasing { get; init; } = true;

    public bool VSync { get; init; }
}
