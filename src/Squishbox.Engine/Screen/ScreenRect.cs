namespace Squishbox.Engine.Screen;

/// <summary>A rectangle in screen pixels; <see cref="X"/>, <see cref="Y"/> is its bottom-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);
