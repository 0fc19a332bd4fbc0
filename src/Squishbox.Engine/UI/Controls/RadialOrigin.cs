namespace Squishbox.Engine.UI.Controls;

/// <summary>The edge whose middle a radial fill starts from.</summary>
public enum RadialOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
