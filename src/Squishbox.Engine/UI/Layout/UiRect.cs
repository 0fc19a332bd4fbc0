using System.Numerics;

namespace Squishbox.Engine.UI.Layout;

/// <summary>A rectangle in layout units by its corners; <see cref="Min"/> is the bottom left.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public float Width => Max.X - Min.X;

    public float Height => Max.Y - Min.Y;

    public Vector2 Center => (Min + Max) * 0.5f;
}
