using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.UI.Controls;

/// <summary>
/// Something drawn in its object's <see cref="RectTransform"/>: the base of <see cref="Image"/> and
/// <see cref="TextLabel"/>. A graphic with <see cref="RaycastTarget"/> is what pointers hit; the
/// hit then goes to the nearest control (button, slider, paged view) on its object or above it.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>Colour and alpha; multiplied by the groups' alpha when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (its colour's alpha does not matter).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle the graphic fills, or null when its object has none (then it is neither drawn nor hit).</summary>
    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();
}
