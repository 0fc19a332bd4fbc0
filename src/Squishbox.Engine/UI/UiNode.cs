/*
 * Computes, one object at a time, the state that the arrange, draw and hit-test walks of UiSystem
 * carry down the tree. Each walk starts from a neutral root node and passes the node returned by
 * Enter on to the object's children, so inherited values build up in copies and the parent's node
 * is left unchanged. Rect is in layout units; Frame turns it into pixels.
 */
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.UI;

/// <summary>What a walk knows about one UI object: its rectangle, frame, inherited group state and UI components.</summary>
internal struct UiNode
{
    public UiRect Rect;
    public UiFrame Frame;
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public bool HasRect;
    public bool Mask;
    public Graphic? Graphic;
    public Button? Button;
    public LayoutGroup? Layout;

    public readonly ScreenRect PixelRect => Frame.Map(Rect);

    /// <summary>The node of <paramref name="target"/> under <paramref name="parent"/>; an object without a rectangle shares its parent's.</summary>
    public static UiNode Enter(SceneObject target, in UiNode parent)
    {
        // The copy brings in what is inherited: rectangle, frame, alpha and the two group flags.
        // The resets after it clear what belongs to one object, or a child would repeat its
        // parent's graphic or clip.
        var node = parent;
        node.HasRect = false;
        node.Mask = false;
        node.Graphic = null;
        node.Button = null;
        node.Layout = null;
        RectTransform? rect = null;
        Canvas? canvas = null;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // A rectangle is data, not behaviour: it places its object even when disabled.
            if (component is RectTransform r)
            {
                rect = r;
                continue;
            }

            if (!component.IsActiveAndEnabled)
                continue;
            switch (component)
            {
                case Canvas c:
                    canvas = c;
                    break;
                case CanvasGroup group:
                    // Group state combines with the parent's: alpha 0.5 under 0.5 gives 0.25, and
                    // a flag once false stays false for the subtree.
                    node.Alpha *= group.Alpha;
                    node.Interactable &= group.Interactable;
                    node.BlocksRaycasts &= group.BlocksRaycasts;
                    break;
                case Graphic graphic when node.Graphic is null:
                    node.Graphic = graphic;
                    break;
                case Button button when node.Button is null:
                    node.Button = button;
                    break;
                case LayoutGroup layout when node.Layout is null:
                    node.Layout = layout;
                    break;
                case RectMask:
                    node.Mask = true;
                    break;
            }
        }

        // Decided after the loop, so component order does not matter. A root canvas with a screen
        // replaces the inherited coordinates, even when the object also has a RectTransform.
        if (canvas is not null && canvas.IsRoot && canvas.HasScreen)
        {
            node.Rect = canvas.LayoutRect;
            node.Frame = canvas.Frame;
            node.HasRect = true;
        }
        else if (rect is not null)
        {
            node.Rect = rect.ComputeRect(parent.Rect);
            node.Frame = rect.ComputeFrame(node.Rect, parent.Frame);
            node.HasRect = true;
        }

        // Without its own rectangle, a mask would clip to the one inherited from the parent.
        if (!node.HasRect)
            node.Mask = false;
        return node;
    }
}
