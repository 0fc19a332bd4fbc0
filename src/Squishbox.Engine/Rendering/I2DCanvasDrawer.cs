using System.Numerics;
using Squishbox.Engine.Screen;

namespace Squishbox.Engine.Rendering;

/// <summary>
/// The 2D primitives the UI toolkit draws with, in screen pixels with the origin at the bottom
/// left and y up, like every other screen coordinate of the engine. Calls draw immediately, in
/// order, over the 3D scene of the frame. Only valid inside the render phase.
/// </summary>
public interface I2DCanvasDrawer
{
    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> pixels (0 for sharp).</summary>
    void FillRoundedRect(ScreenRect rect, float radius, Color color);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, inside the rectangle.</summary>
    void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color);

    /// <summary>A rectangle whose colour runs from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    void FillVerticalGradient(ScreenRect rect, Color bottom, Color top);

    /// <summary>
    /// A ring or disc sector (inner radius 0): from <paramref name="startDegrees"/> (counter-clockwise
    /// from the +x axis) sweeping <paramref name="sweepDegrees"/>, positive counter-clockwise.
    /// A radial fill of amount f is a sweep of −360 × f from 90° (clockwise from the top).
    /// </summary>
    void FillRadial(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float sweepDegrees, Color color);

    /// <summary>
    /// <paramref name="texture"/> stretched over <paramref name="rect"/>, tinted; <paramref name="uv"/>
    /// picks the part of the texture in [0, 1] coordinates (origin bottom left), the whole when null.
    /// </summary>
    void DrawTexture(ICanvasTexture texture, ScreenRect rect, Color tint, ScreenRect? uv = null);

    /// <summary>One line of text whose box has its bottom-left corner at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Width and height of the box <see cref="DrawText"/> would fill.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to <paramref name="rect"/> (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    void PushClip(ScreenRect rect);

    void PopClip();
}
