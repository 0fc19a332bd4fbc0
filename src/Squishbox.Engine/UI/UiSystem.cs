using System.Numerics;
using Squishbox.Engine.Rendering;
using Squishbox.Engine.Scenes;
using Squishbox.Engine.Screen;
using Squishbox.Engine.UI.Controls;
using Squishbox.Engine.UI.Drawing;
using Squishbox.Engine.UI.Layout;

namespace Squishbox.Engine.UI;

/// <summary>
/// Walks the UI trees: finds the root canvases of the loaded scenes, arranges layouts, builds the
/// frame's draw list and hit-tests screen points. Canvases are taken in ascending
/// <see cref="Canvas.SortOrder"/>, equal orders in hierarchy order (the scene manager's walk);
/// inside a canvas, parents draw before their children and children in sibling order, so a later
/// sibling is drawn on top. Hit testing goes the other way: top-most first. Only objects active
/// in hierarchy take part; a subtree whose groups' alpha comes to 0 is neither drawn nor hit, and
/// one under a group that does not block raycasts is not hit. Walks allocate nothing.
/// </summary>
public sealed class UiSystem
{
    private static readonly Action<SceneObject, UiSystem> COLLECT = static (target, self) => self.Consider(target);

    private readonly SceneManager _scenes;
    private readonly List<Canvas> _canvases = [];

    public UiSystem(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _scenes = scenes;
    }

    /// <summary>The root canvases in drawing order, as of the last walk.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Arranges every enabled layout group, parents before children.</summary>
    public void UpdateLayout()
    {
        CollectCanvases();
        foreach (var canvas in _canvases)
            Arrange(canvas.SceneObject, Root());
    }

    /// <summary>Arranges the layouts and refills <paramref name="list"/> with this frame's commands.</summary>
    public void BuildDrawList(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        UpdateLayout();
        list.Clear();
        foreach (var canvas in _canvases)
            Draw(canvas.SceneObject, Root(), list);
    }

    /// <summary>The top-most raycast-target graphic under <paramref name="screenPosition"/> (pixels), or null.</summary>
    public Graphic? HitTest(Vector2 screenPosition)
    {
        CollectCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            var hit = Hit(canvas.SceneObject, Root(), screenPosition);
            if (hit is not null)
                return hit;
        }

        return null;
    }

    private static UiNode Root() => new()
    {
        Rect = default,
        Frame = new UiFrame(Vector2.Zero, Vector2.One),
        Alpha = 1f,
        Interactable = true,
        BlocksRaycasts = true,
    };

    private static void Arrange(SceneObject target, in UiNode parent)
    {
        if (!target.ActiveInHierarchy)
            return;
        var node = UiNode.Enter(target, parent);
        node.Layout?.Arrange(node.Rect);
        var children = target.Children;
        for (var c = 0; c < children.Count; c++)
            Arrange(children[c], node);
    }

    private static void Draw(SceneObject target, in UiNode parent, UiDrawList list)
    {
        if (!target.ActiveInHierarchy)
            return;
        var node = UiNode.Enter(target, parent);
        if (node.Alpha <= 0f)
            return;
        if (node.Graphic is { } graphic && node.HasRect)
            list.Add(Command(graphic, node));
        var pixels = node.PixelRect;
        if (node.Mask)
            list.Add(new UiDrawCommand { Kind = UiDrawCommandKind.PushClip, Rect = pixels, Source = target });
        var children = target.Children;
        for (var c = 0; c < children.Count; c++)
            Draw(children[c], node, list);
        if (node.Mask)
            list.Add(new UiDrawCommand { Kind = UiDrawCommandKind.PopClip, Rect = pixels, Source = target });
    }

    private static UiDrawCommand Command(Graphic graphic, in UiNode node)
    {
        var color = graphic.Color;
        if (node.Button is { } button)
            color = Multiply(color, button.TintFor(node.Interactable));
        color = color.WithAlpha(color.A * node.Alpha);
        var pixelsPerUnit = node.Frame.Scale.Y;
        return graphic switch
        {
            Image image => new UiDrawCommand
            {
                Kind = image.Sprite is null ? UiDrawCommandKind.Rectangle : UiDrawCommandKind.Sprite,
                Rect = node.PixelRect,
                Color = color,
                CornerRadius = image.CornerRadius * pixelsPerUnit,
                Sprite = image.Sprite,
                PreserveAspect = image.PreserveAspect,
                FillMethod = image.FillMethod,
                FillAmount = image.FillAmount,
                FillOrigin = image.FillOrigin,
                FillClockwise = image.FillClockwise,
                Source = graphic.SceneObject,
            },
            TextLabel label => new UiDrawCommand
            {
                Kind = UiDrawCommandKind.Text,
                Rect = node.PixelRect,
                Color = color,
                Text = label.Text,
                FontSize = label.FontSize * pixelsPerUnit,
                Alignment = label.Alignment,
                Source = graphic.SceneObject,
            },
            _ => new UiDrawCommand { Kind = UiDrawCommandKind.Rectangle, Rect = node.PixelRect, Color = color, Source = graphic.SceneObject },
        };
    }

    private static Graphic? Hit(SceneObject target, in UiNode parent, Vector2 point)
    {
        if (!target.ActiveInHierarchy)
            return null;
        var node = UiNode.Enter(target, parent);
        if (node.Alpha <= 0f || !node.BlocksRaycasts)
            return null;
        if (node.Mask && !Contains(node.PixelRect, point))
            return null;
        var children = target.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], node, point);
            if (hit is not null)
                return hit;
        }

        if (node.Graphic is { RaycastTarget: true } graphic && node.HasRect && Contains(node.PixelRect, point))
            return graphic;
        return null;
    }

    private static bool Contains(ScreenRect rect, Vector2 point) =>
        point.X >= rect.X && point.X < rect.X + rect.Width && point.Y >= rect.Y && point.Y < rect.Y + rect.Height;

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void CollectCanvases()
    {
        _canvases.Clear();
        _scenes.ForEachActiveObject(this, COLLECT);
        // Insertion sort: stable, in place, and the list is short.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = canvas;
        }
    }

    private void Consider(SceneObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { IsActiveAndEnabled: true, HasScreen: true } canvas && canvas.IsRoot)
                _canvases.Add(canvas);
        }
    }
}
