using Squishbox.Engine.Scenes;

namespace Squishbox.Engine.UI.Layout;

/// <summary>
/// Places its object's children (those whose own active flag is on, in sibling order) by
/// setting their anchors, positions and sizes; what the children had there is overwritten. The
/// UI system arranges every enabled layout, parents before children, in
/// <see cref="UiSystem.UpdateLayout"/> (run before each draw and each pointer press);
/// <see cref="Rebuild"/> arranges one at once, for code that reads the children's rectangles in
/// the frame it changed them.
/// </summary>
public abstract class LayoutGroup : Component
{
    /// <summary>Arranges the children now, for the rectangle this object has now.</summary>
    public void Rebuild()
    {
        if (SceneObject.GetComponent<RectTransform>() is { } self)
            Arrange(self.LayoutRect);
    }

    /// <summary>Places the children inside <paramref name="rect"/>, this object's rectangle in its own coordinates.</summary>
    internal abstract void Arrange(UiRect rect);

    /// <summary>The child's rectangle transform, or null for children that take no part.</summary>
    private protected static RectTransform? Arranged(SceneObject child) =>
        child.ActiveSelf ? child.GetComponent<RectTransform>() : null;
}
